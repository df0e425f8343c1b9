using System.Numerics;

namespace Casino.Engine.Render;

/// <summary>
/// A triangle mesh kept on the CPU: every three vertices make one triangle, wound counter-clockwise
/// seen from outside. Small models (dice, a wheel's pockets) are drawn straight from it each pass.
/// </summary>
public sealed class Mesh3D
{
    public Mesh3D(Vector3[] positions, Vector3[] normals, Vector2[] uvs, string name)
    {
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("A mesh needs one normal and one texture point per vertex, three vertices a triangle.");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Name = name;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Texture points, (0, 0) the top left of the texture.</summary>
    public Vector2[] Uvs { get; }
    public string Name { get; }
    public int TriangleCount => Positions.Length / 3;
}

/// <summary>A perspective camera: where it is, what it looks at, which way is up, its vertical field of view in degrees.</summary>
public readonly record struct Camera3D(Vector3 Position, Vector3 Target, Vector3 Up, float FovY);

/// <summary>One directional light: the direction towards it, and how much light reaches faces turned away.</summary>
public readonly record struct Light3D(Vector3 TowardsLight, float Ambient)
{
    /// <summary>The brightness of a face with this world normal: ambient plus the lit share, at most 1.</summary>
    public float Shade(Vector3 worldNormal)
    {
        var n = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : Vector3.UnitZ;
        var l = TowardsLight.LengthSquared() > 0 ? Vector3.Normalize(TowardsLight) : Vector3.UnitZ;
        return MathF.Min(1f, Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, l)));
    }
}

/// <summary>One mesh drawn once: its texture (white when null), its model-to-world matrix and a tint.</summary>
public readonly record struct MeshDraw(Mesh3D Mesh, ITexture? Texture, Matrix4x4 World, ColorF Tint);

/// <summary>
/// A piece of a render target (<see cref="Pixels"/>, from its top left) showing what the camera sees
/// through <see cref="Plane"/>, a rect of the plane the camera looks at (z 0, the camera's units, y up).
/// <see cref="Clear"/>, when set, is the part of the target cleared before it is drawn (at least
/// <see cref="Pixels"/>: what an earlier, larger picture of the tile covered too).
/// </summary>
public readonly record struct ViewTile(RectF Pixels, RectF Plane, RectF Clear = default)
{
    /// <summary>The pixels cleared before the tile is drawn.</summary>
    public RectF Cleared => Clear.Width > 0 && Clear.Height > 0 ? Clear : Pixels;
}

/// <summary>A texture that a 3D pass draws into; the 2D scene shows <see cref="Texture"/> like any other.</summary>
public interface IRenderTarget
{
    ITexture Texture { get; }
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// The 3D pass: meshes drawn with depth through a perspective camera into a render target, before
/// the 2D frame that composites it. The window draws it with raylib's 3D mode; headless it draws nothing.
/// </summary>
public interface IRenderer3D
{
    IRenderTarget CreateRenderTarget(int width, int height, string name);

    void UnloadRenderTarget(IRenderTarget target);

    /// <summary>
    /// Draws the meshes into the target. Without tiles the target is cleared to <paramref name="clear"/>
    /// and shows the camera's whole view. With them mesh i is drawn alone into tile i: the part of
    /// the view that the tile's plane rect covers, so a few small meshes need only a few small
    /// pictures; only the tiles' pixels are cleared and drawn, the rest of the target keeps what it
    /// showed, so a pass can redraw just the meshes that moved; <paramref name="clearAll"/> clears
    /// the whole target first instead (when every tile in use is drawn again: one clear of a whole
    /// target is cheaper than clearing its parts one by one). Called outside a 2D frame.
    /// </summary>
    void Render(IRenderTarget target, in Camera3D camera, in Light3D light, ColorF clear, ReadOnlySpan<MeshDraw> draws, ReadOnlySpan<ViewTile> tiles, bool clearAll = false);

    /// <summary>Passes rendered so far, for tests and benchmarks.</summary>
    long PassesRendered { get; }
}
