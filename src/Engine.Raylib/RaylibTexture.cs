using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>A texture on the GPU. Render-texture colour buffers are stored upside down: mark them <see cref="FlipV"/>.</summary>
public sealed class RaylibTexture : ITexture
{
    public RaylibTexture(Texture2D texture, string name, bool owned = true, bool flipV = false)
    {
        Texture = texture;
        Name = name;
        Owned = owned;
        FlipV = flipV;
    }

    public Texture2D Texture { get; internal set; }
    public string Name { get; }
    public bool Owned { get; }
    public bool FlipV { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public nint Handle => (nint)Texture.Id;
    public bool IsValid => Texture.Id != 0;
    public override string ToString() => Name;
}
