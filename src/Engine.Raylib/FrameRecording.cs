using System.IO.Compression;
using System.Numerics;
using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// One drawn frame as the raylib renderer handed it to rlgl: its quads, fans and clips in order, in
/// canvas units under the frame's viewport, with the pixels of every texture they use. The window
/// tools replay it to time GL on exactly what a screen draws, variant against variant.
/// </summary>
public sealed class FrameRecording
{
    private const int Magic = 0x4D524643; // "CFRM"
    private const int Version = 1;

    public enum OpKind : byte { Quad = 1, Fan = 2, Scissor = 3 }

    /// <summary>A vertex: canvas position, texture coordinate, colour.</summary>
    public readonly record struct Vertex(Vector2 P, Vector2 Uv, Color Color);

    /// <summary>A quad (4 vertices, in rlgl's order), a fan (its triangles' vertices, 3 a triangle) or a clip (window pixels).</summary>
    public readonly record struct Op(OpKind Kind, uint Texture, int First, int Count, int X, int Y, int W, int H);

    /// <summary>A texture's pixels (RGBA8, rows top to bottom) and whether it is drawn mipmapped and trilinear.</summary>
    public sealed record TextureData(uint Id, int Width, int Height, bool Mipmapped, byte[] Rgba);

    public CanvasViewport Viewport { get; init; }
    public List<Op> Ops { get; } = [];
    public List<Vertex> Vertices { get; } = [];
    public Dictionary<uint, TextureData> Textures { get; } = [];

    internal void AddQuad(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Ops.Add(new Op(OpKind.Quad, texture, Vertices.Count, 4, 0, 0, 0, 0));
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c); Vertices.Add(d);
    }

    internal void BeginFan(uint texture) => Ops.Add(new Op(OpKind.Fan, texture, Vertices.Count, 0, 0, 0, 0, 0));

    internal void AddFanVertex(in Vertex v)
    {
        Vertices.Add(v);
        var last = Ops[^1];
        Ops[^1] = last with { Count = last.Count + 1 };
    }

    internal void AddScissor(int x, int y, int w, int h) => Ops.Add(new Op(OpKind.Scissor, 0, 0, 0, x, y, w, h));

    /// <summary>Reads back the pixels of every texture the ops use (call while the GL context is current).</summary>
    internal unsafe void CaptureTextures(Func<uint, (Texture2D Texture, bool Mipmapped)?> find)
    {
        foreach (var op in Ops)
        {
            if (op.Kind == OpKind.Scissor || Textures.ContainsKey(op.Texture) || find(op.Texture) is not { } t) continue;
            var image = Raylib.LoadImageFromTexture(t.Texture);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            Textures[op.Texture] = new TextureData(op.Texture, image.Width, image.Height, t.Mipmapped, bytes);
            Raylib.UnloadImage(image);
        }
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        using var zip = new ZLibStream(file, CompressionLevel.Fastest);
        using var w = new BinaryWriter(zip);
        w.Write(Magic);
        w.Write(Version);
        w.Write(Viewport.WindowSize.X); w.Write(Viewport.WindowSize.Y);
        w.Write(Viewport.ReferenceSize.X); w.Write(Viewport.ReferenceSize.Y);
        w.Write(Textures.Count);
        foreach (var t in Textures.Values)
        {
            w.Write(t.Id); w.Write(t.Width); w.Write(t.Height); w.Write(t.Mipmapped);
            w.Write(t.Rgba.Length); w.Write(t.Rgba);
        }
        w.Write(Vertices.Count);
        foreach (var v in Vertices)
        {
            w.Write(v.P.X); w.Write(v.P.Y); w.Write(v.Uv.X); w.Write(v.Uv.Y);
            w.Write(v.Color.R); w.Write(v.Color.G); w.Write(v.Color.B); w.Write(v.Color.A);
        }
        w.Write(Ops.Count);
        foreach (var op in Ops)
        {
            w.Write((byte)op.Kind); w.Write(op.Texture); w.Write(op.First); w.Write(op.Count);
            w.Write(op.X); w.Write(op.Y); w.Write(op.W); w.Write(op.H);
        }
    }

    public static FrameRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        using var zip = new ZLibStream(file, CompressionMode.Decompress);
        using var r = new BinaryReader(zip);
        if (r.ReadInt32() != Magic || r.ReadInt32() != Version) throw new InvalidDataException(path + " is not a recorded frame");
        var window = new Vector2(r.ReadSingle(), r.ReadSingle());
        var reference = new Vector2(r.ReadSingle(), r.ReadSingle());
        var rec = new FrameRecording { Viewport = new CanvasViewport(window, reference) };
        for (int i = r.ReadInt32(); i > 0; i--)
        {
            uint id = r.ReadUInt32();
            int w = r.ReadInt32(), h = r.ReadInt32();
            bool mip = r.ReadBoolean();
            var bytes = r.ReadBytes(r.ReadInt32());
            rec.Textures[id] = new TextureData(id, w, h, mip, bytes);
        }
        for (int i = r.ReadInt32(); i > 0; i--)
            rec.Vertices.Add(new Vertex(new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()),
                new Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte())));
        for (int i = r.ReadInt32(); i > 0; i--)
            rec.Ops.Add(new Op((OpKind)r.ReadByte(), r.ReadUInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
        return rec;
    }
}
