using System.Numerics;
using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// The 3D pass through raylib: a render texture with depth, raylib's 3D mode with a perspective
/// camera, back faces culled, and each mesh's vertices lit on the CPU by one directional light
/// (the meshes are a few dozen triangles; no shader to keep in step). Runs before the 2D frame.
/// </summary>
public sealed class RaylibRenderer3D(ITexture white) : IRenderer3D
{
    private readonly List<Target> _targets = [];

    public long PassesRendered { get; private set; }

    public IRenderTarget CreateRenderTarget(int width, int height, string name)
    {
        var rt = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (rt.Texture.Id != 0) Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var target = new Target(rt, new RaylibTexture(rt.Texture, name, owned: false, flipV: true));
        _targets.Add(target);
        return target;
    }

    public void UnloadRenderTarget(IRenderTarget target)
    {
        if (target is not Target t || !_targets.Remove(t)) return;
        if (t.Render.Id != 0) Raylib.UnloadRenderTexture(t.Render);
    }

    public void Render(IRenderTarget target, in Camera3D camera, in Light3D light, ColorF clear, ReadOnlySpan<MeshDraw> draws, ReadOnlySpan<ViewTile> tiles, bool clearAll = false)
    {
        if (target is not Target { Render.Id: not 0 } t) return;
        PassesRendered++;
        Raylib.BeginTextureMode(t.Render);
        if (tiles.IsEmpty || clearAll)
        {
            Raylib.ClearBackground(new Color(clear.R8, clear.G8, clear.B8, clear.A8));
        }
        else
        {
            // Only the tiles drawn now are cleared: the others keep their pictures. The target's rows
            // run bottom up. (A software GL clears a part of a target by drawing it: see clearAll.)
            Rlgl.ClearColor(clear.R8, clear.G8, clear.B8, clear.A8);
            Rlgl.EnableScissorTest();
            for (int i = 0; i < draws.Length && i < tiles.Length; i++)
            {
                var px = tiles[i].Cleared;
                Rlgl.Scissor((int)px.X, t.Height - (int)px.YMax, (int)px.Width, (int)px.Height);
                Rlgl.ClearScreenBuffers();
            }
            Rlgl.DisableScissorTest();
        }
        var cam = new Raylib_cs.Camera3D(camera.Position, camera.Target, camera.Up, camera.FovY, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Rlgl.EnableBackfaceCulling();
        if (tiles.IsEmpty)
        {
            foreach (var draw in draws) DrawMesh(draw, light);
        }
        else
        {
            // Each tile sees its plane rect through an off-centre frustum of the same camera, so the
            // pieces are exactly what the whole view would show there. The vertices are projected
            // here and placed in their tile's part of the target, so all tiles go in one draw call.
            float distance = Vector3.Distance(camera.Position, camera.Target);
            var centre = camera.Target;
            float near = distance * 0.5f, far = distance * 1.5f, k = near / distance;
            var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
            float width = t.Width, height = t.Height;
            Rlgl.DrawRenderBatchActive();
            // A tile holds one mesh over a cleared background, its hidden faces culled or behind in
            // depth: each pixel is simply written, colour and alpha as the mesh has them, and
            // composited over the scene later. Blending here would cost a read per pixel and
            // darken translucent edges a second time.
            Rlgl.DisableColorBlend();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            for (int i = 0; i < draws.Length && i < tiles.Length; i++)
            {
                var (px, plane) = (tiles[i].Pixels, tiles[i].Plane);
                var projection = Matrix4x4.CreatePerspectiveOffCenter((plane.X - centre.X) * k, (plane.XMax - centre.X) * k,
                    (plane.Y - centre.Y) * k, (plane.YMax - centre.Y) * k, near, far);
                // The tile's rows are stored bottom up, as every render target's.
                var place = new Vector4(px.Width / width, px.Height / height,
                    (px.X + px.Width / 2) / width * 2 - 1, (height - px.Y - px.Height / 2) / height * 2 - 1);
                DrawMesh(draws[i], light, draws[i].World * view * projection, place);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DrawMesh(in MeshDraw draw, in Light3D light)
    {
        var mesh = draw.Mesh;
        var world = draw.World;
        var texture = draw.Texture is { IsValid: true } tex ? tex : white;
        var tint = draw.Tint;
        Rlgl.CheckRenderBatchLimit(mesh.Positions.Length);
        // After Begin: a change of draw mode starts a draw call on the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture((uint)texture.Handle);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            float shade = light.Shade(Vector3.TransformNormal(mesh.Normals[i], world));
            Rlgl.Color4ub(Byte(tint.R * shade), Byte(tint.G * shade), Byte(tint.B * shade), Byte(tint.A));
            var uv = mesh.Uvs[i];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = Vector3.Transform(mesh.Positions[i], world);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A mesh projected on the CPU into one tile of the target: clip space, divided, then scaled and moved (x, y scale; x, y offset) into the tile.</summary>
    private void DrawMesh(in MeshDraw draw, in Light3D light, Matrix4x4 toClip, Vector4 place)
    {
        var mesh = draw.Mesh;
        var world = draw.World;
        var texture = draw.Texture is { IsValid: true } tex ? tex : white;
        var tint = draw.Tint;
        Rlgl.CheckRenderBatchLimit(mesh.Positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture((uint)texture.Handle);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            float shade = light.Shade(Vector3.TransformNormal(mesh.Normals[i], world));
            Rlgl.Color4ub(Byte(tint.R * shade), Byte(tint.G * shade), Byte(tint.B * shade), Byte(tint.A));
            var uv = mesh.Uvs[i];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var clip = Vector4.Transform(new Vector4(mesh.Positions[i], 1), toClip);
            float w = clip.W > 1e-6f ? clip.W : 1e-6f;
            Rlgl.Vertex3f(clip.X / w * place.X + place.Z, clip.Y / w * place.Y + place.W, clip.Z / w);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>Every target still loaded goes with the renderer.</summary>
    internal void UnloadAll()
    {
        foreach (var t in _targets)
            if (t.Render.Id != 0) Raylib.UnloadRenderTexture(t.Render);
        _targets.Clear();
    }

    private sealed class Target(RenderTexture2D render, RaylibTexture texture) : IRenderTarget
    {
        public RenderTexture2D Render { get; } = render;
        public ITexture Texture { get; } = texture;
        public int Width => Render.Texture.Width;
        public int Height => Render.Texture.Height;
    }
}
