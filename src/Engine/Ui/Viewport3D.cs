using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// A 3D view laid into the 2D scene: before each drawn frame the meshes registered with it are
/// drawn by the renderer's 3D pass into a texture of the viewport's size on screen, which the
/// canvas then draws where the viewport's rect is, in its place among its siblings. The meshes
/// live in the canvas's own units: a mesh node's world matrix is where it is drawn, so a die can
/// be moved between the 2D scene's nodes and still land where they are. The camera looks down
/// at the rect from in front, placed so that the rect's plane (z 0) fills the view exactly.
/// </summary>
public sealed class Viewport3D : Graphic
{
    private readonly List<MeshRenderer3D> _meshes = [];
    private MeshDraw[] _draws = new MeshDraw[16];
    private IRenderTarget? _target;
    private IRenderer3D? _targetOwner;
    private Sprite? _sprite;

    private Sprite?[] _tileSprites = [];
    private ViewTile[] _tiles = new ViewTile[16];
    private RectF[] _planes = new RectF[16];
    private int _count, _tilesDrawn;

    /// <summary>
    /// Each mesh drawn into a small tile of its own and composited where it shows, instead of one
    /// picture of the whole rect: a few small meshes over a big view cost a few small pictures.
    /// Meshes then do not hide each other; keep it off for one large model.
    /// </summary>
    public bool TilePerMesh { get; set; }

    /// <summary>3D units per canvas unit inside the pass.</summary>
    public const float PassUnits = 0.05f;

    /// <summary>Vertical field of view of the camera, degrees: smaller looks flatter.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>Rendered at this many pixels per screen pixel and filtered down: smooth edges.</summary>
    public float Supersample { get; set; } = 2f;

    /// <summary>
    /// With <see cref="TilePerMesh"/>, a mesh that moved since the last frame is drawn at this many
    /// pixels per screen pixel instead (a spinning die's edges are a blur anyway, and a software GL
    /// pays per pixel); the first frame it stays where it is, it is drawn again at <see cref="Supersample"/>.
    /// </summary>
    public float MovingSupersample { get; set; } = 1f;

    /// <summary>Where the light comes from (the direction towards it) and how much reaches faces turned away.</summary>
    public Light3D Light { get; set; } = new(new Vector3(-0.35f, 0.45f, 1f), 0.45f);

    public IReadOnlyList<MeshRenderer3D> Meshes => _meshes;

    /// <summary>The texture the last pass drew into; null before the first pass or without a 3D pass.</summary>
    public IRenderTarget? Target => _target;

    /// <summary>The camera in the viewport node's own units (its rect's plane at z 0).</summary>
    public Camera3D Camera
    {
        get
        {
            var (x, y, w, h) = Node.Rect?.LocalRect ?? (-50, -50, 100, 100);
            var centre = new Vector3(x + w / 2, y + h / 2, 0);
            float distance = h / 2 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Camera3D(centre + new Vector3(0, 0, distance), centre, Vector3.UnitY, FieldOfView);
        }
    }

    internal void Add(MeshRenderer3D mesh)
    {
        if (!_meshes.Contains(mesh)) _meshes.Add(mesh);
    }

    internal void Remove(MeshRenderer3D mesh) => _meshes.Remove(mesh);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Passes3D.Of(World!).Viewports.Add(this);
    }

    protected internal override void OnDisable()
    {
        World?.GetService<Passes3D>()?.Viewports.Remove(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (_target != null) _targetOwner?.UnloadRenderTarget(_target);
        _target = null;
        _sprite = null;
        base.OnDestroy();
    }

    /// <summary>
    /// The meshes as this frame draws them: each mesh's world matrix taken into the viewport's
    /// units. Only meshes whose nodes are shown count. Answers how many were written.
    /// </summary>
    public int CollectDraws(Span<MeshDraw> into)
    {
        Matrix4x4.Invert(Node.WorldMatrix, out var toLocal);
        int n = 0;
        foreach (var m in _meshes)
        {
            if (n >= into.Length) break;
            if (m.Mesh == null || !m.IsActiveAndEnabled) continue;
            into[n++] = new MeshDraw(m.Mesh, m.Texture, m.Node.WorldMatrix * toLocal, m.Tint);
        }
        return n;
    }

    internal void RenderPass(IRenderer renderer, CanvasViewport viewport)
    {
        if (renderer.ThreeD is not { } pass || Node.Rect is null || !IsActiveAndEnabled) return;
        if (_draws.Length < _meshes.Count) Array.Resize(ref _draws, Math.Max(_meshes.Count, _draws.Length * 2));
        _count = CollectDraws(_draws);
        var (_, _, w, h) = Node.Rect.LocalRect;
        var scale = Node.LossyScale;
        float pixelsPerUnit = MathF.Abs(scale.Y) * viewport.Scale * Supersample;
        var camera = Camera;
        int pw, ph, tile = 0;
        if (TilePerMesh)
        {
            // One square tile per mesh, big enough for the largest one however it turns.
            float half = 1;
            for (int i = 0; i < _count; i++) half = MathF.Max(half, TileHalf(_draws[i], camera));
            tile = Math.Clamp((int)MathF.Ceiling(2 * half * pixelsPerUnit), 1, 1024);
            pw = Math.Clamp(tile * Math.Max(1, _meshes.Count), 1, 8192);
            ph = tile;
        }
        else
        {
            pw = Math.Clamp((int)MathF.Ceiling(w * MathF.Abs(scale.X) * viewport.Scale * Supersample), 1, 4096);
            ph = Math.Clamp((int)MathF.Ceiling(h * pixelsPerUnit), 1, 4096);
        }
        if (_target == null || _targetOwner != pass || _target.Width != pw || _target.Height != ph)
        {
            if (_target != null) _targetOwner?.UnloadRenderTarget(_target);
            _target = pass.CreateRenderTarget(pw, ph, Node.Name + " 3D");
            _targetOwner = pass;
            _sprite = new Sprite(_target.Texture, Node.Name + " 3D");
            _tileSprites = new Sprite[tile > 0 ? pw / tile : 0];
            _tileKeys = new TileKey[_tileSprites.Length];
            _tileFull = new bool[_tileSprites.Length];
            _lastStamp = 0;
        }
        var scaled = camera with { Position = camera.Position * PassUnits, Target = camera.Target * PassUnits };
        if (TilePerMesh)
        {
            RenderTiles(pass, camera, scaled, tile, pixelsPerUnit);
            return;
        }
        // Drawn at a twentieth of canvas units: the camera's distance stays inside the 3D pass's depth range.
        var shrink = Matrix4x4.CreateScale(PassUnits);
        for (int i = 0; i < _count; i++) _draws[i] = _draws[i] with { World = _draws[i].World * shrink };
        // Nothing moved since the last pass into this target: its picture still holds.
        long stamp = Stamp(pw, ph);
        if (stamp == _lastStamp) return;
        _lastStamp = stamp;
        pass.Render(_target, scaled, Light, ColorF.Clear, _draws.AsSpan(0, _count), []);
    }

    private long _lastStamp;

    // What a tile's picture was drawn from; while it stays the same the tile is not drawn again.
    private readonly record struct TileKey(Mesh3D? Mesh, ITexture? Texture, ColorF Tint, Matrix4x4 World, float PlaneSize, Camera3D Camera, Light3D Light);

    private TileKey[] _tileKeys = [];
    private bool[] _tileFull = [];
    private MeshDraw[] _changed = new MeshDraw[16];

    /// <summary>
    /// Tile i holds mesh i. Only the tiles whose mesh, place, texture or tint changed are drawn, all
    /// in one pass; the others keep their pictures, so meshes at rest cost only their compositing.
    /// Each tile is drawn and composited only as far as its mesh reaches on screen around its centre.
    /// A mesh that moved from where its tile last showed it is drawn at <see cref="MovingSupersample"/>,
    /// and once more at full quality the first frame it stays put; a mesh shown anew starts at full quality.
    /// </summary>
    private void RenderTiles(IRenderer3D pass, Camera3D camera, Camera3D scaled, int tile, float pixelsPerUnit)
    {
        if (_tiles.Length < _draws.Length) Array.Resize(ref _tiles, _draws.Length);
        if (_planes.Length < _draws.Length) Array.Resize(ref _planes, _draws.Length);
        if (_changed.Length < _draws.Length) Array.Resize(ref _changed, _draws.Length);
        float planeSize = tile / pixelsPerUnit;
        var shrink = Matrix4x4.CreateScale(PassUnits);
        int slots = Math.Min(_count, _tileSprites.Length), changed = 0;
        for (int i = 0; i < slots; i++)
        {
            var draw = _draws[i];
            var key = new TileKey(draw.Mesh, draw.Texture, draw.Tint, draw.World, planeSize, camera, Light);
            bool shown = _tileSprites[i] != null && _tileKeys[i].Mesh != null;
            bool same = shown && _tileKeys[i] == key;
            if (same && _tileFull[i]) continue;
            // Moved on from a picture this tile held: drawn coarser until it stops. (A new tint or
            // texture on a mesh that stays put is drawn at full quality straight away.)
            bool moved = shown && !same && _tileKeys[i] with { World = key.World } == key;
            bool full = !moved || MovingSupersample >= Supersample;
            _tileKeys[i] = key;
            _tileFull[i] = full;
            float ppu = full ? pixelsPerUnit : pixelsPerUnit * Math.Max(0.05f, MovingSupersample) / Supersample;
            var centre = Projected(draw.World.Translation, camera);
            // Half the used square in pixels, from the tile's centre: the mesh's farthest projected
            // point and two pixels for filtering; whole pixels, so the square keeps the tile's grid.
            float reach = 0;
            foreach (var p in draw.Mesh.Positions)
            {
                var d = Projected(Vector3.Transform(p, draw.World), camera) - centre;
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
            }
            float halfTile = tile / 2f;
            float half = MathF.Min(halfTile, MathF.Ceiling(reach * ppu + 2 + halfTile) - halfTile);
            var pixels = new RectF(i * tile + halfTile - half, halfTile - half, 2 * half, 2 * half);
            _planes[i] = RectF.FromCenter(centre, new Vector2(2 * half / ppu, 2 * half / ppu));
            var plane = _planes[i];
            // What the tile showed before is cleared too, so nothing of it lies beside the smaller
            // picture for the compositing's filter to pick up.
            var clear = _tileSprites[i] is { } before ? Union(before.Rect, pixels) : pixels;
            _tiles[changed] = new ViewTile(pixels, new RectF(plane.X * PassUnits, plane.Y * PassUnits, plane.Width * PassUnits, plane.Height * PassUnits), clear);
            _changed[changed++] = draw with { World = draw.World * shrink };
            if (_tileSprites[i]?.Rect != pixels) _tileSprites[i] = new Sprite(_target!.Texture, pixels, name: Node.Name + " 3D");
        }
        _tilesDrawn = slots;
        if (changed == 0) return;
        // Every tile in use drawn again (all the dice turning): the whole target is cleared at once,
        // so the tiles not in use no longer hold their pictures.
        bool clearAll = changed == slots;
        if (clearAll) Array.Clear(_tileKeys, slots, _tileKeys.Length - slots);
        pass.Render(_target!, scaled, Light, ColorF.Clear, _changed.AsSpan(0, changed), _tiles.AsSpan(0, changed), clearAll);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    // Everything the whole view's picture depends on: the meshes shown, their places, textures and tints, the view's own place and size.
    private long Stamp(int pw, int ph)
    {
        var hash = new HashCode();
        hash.Add(Node.TransformVersion);
        hash.Add(pw);
        hash.Add(ph);
        hash.Add(FieldOfView);
        hash.Add(Light);
        foreach (var m in _meshes)
        {
            if (m.Mesh == null || !m.IsActiveAndEnabled) continue;
            hash.Add(m.Node.TransformVersion);
            hash.Add(m.Node.GetHashCode());
            hash.Add(m.Mesh);
            hash.Add(m.Texture);
            hash.Add(m.Tint);
        }
        return ((long)hash.ToHashCode() << 8) ^ _count;
    }

    /// <summary>Where a point of the view's space shows on its plane (z 0) through the camera.</summary>
    public static Vector2 Projected(Vector3 point, Camera3D camera)
    {
        float distance = camera.Position.Z - point.Z;
        if (distance <= 1e-3f) return new Vector2(point.X, point.Y);
        float k = (camera.Position.Z - camera.Target.Z) / distance;
        return new Vector2(camera.Target.X + (point.X - camera.Target.X) * k, camera.Target.Y + (point.Y - camera.Target.Y) * k);
    }

    // Half a tile's side on the plane: the mesh's reach from its origin, grown by how much nearer the camera it can come.
    private static float TileHalf(in MeshDraw draw, Camera3D camera)
    {
        float reach = 0;
        foreach (var p in draw.Mesh.Positions) reach = MathF.Max(reach, p.LengthSquared());
        var m = draw.World;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float r = MathF.Sqrt(reach) * scale;
        float distance = camera.Position.Z - camera.Target.Z;
        float nearest = MathF.Max(distance - (m.M43 + r), distance * 0.1f);
        return r * distance / nearest + 2;
    }

    protected internal override void OnDraw(in UiDrawContext context)
    {
        if (_sprite == null || _count == 0) return;
        var color = context.Resolve(Color, ColorF.White);
        if (!TilePerMesh)
        {
            context.Renderer.DrawSprite(_sprite, context.Transform, context.Rect, color);
            return;
        }
        for (int i = 0; i < _tilesDrawn; i++) context.Renderer.DrawSprite(_tileSprites[i]!, context.Transform, _planes[i], color);
    }
}

/// <summary>A mesh drawn by a <see cref="Viewport3D"/> at its node's place, while its node is shown.</summary>
public sealed class MeshRenderer3D : Component
{
    private Viewport3D? _viewport;

    public Mesh3D? Mesh { get; set; }

    /// <summary>The mesh's texture; white when null.</summary>
    public ITexture? Texture { get; set; }

    public ColorF Tint { get; set; } = ColorF.White;

    /// <summary>The view that draws this mesh.</summary>
    public Viewport3D? Viewport
    {
        get => _viewport;
        set
        {
            _viewport?.Remove(this);
            _viewport = value;
            if (IsActiveAndEnabled) _viewport?.Add(this);
        }
    }

    protected internal override void OnEnable() => _viewport?.Add(this);

    protected internal override void OnDisable() => _viewport?.Remove(this);
}

/// <summary>The 3D views of a world, rendered before each frame's 2D drawing.</summary>
internal sealed class Passes3D
{
    public readonly List<Viewport3D> Viewports = [];

    public static Passes3D Of(World world)
    {
        var p = world.GetService<Passes3D>();
        if (p != null) return p;
        p = new Passes3D();
        world.SetService(p);
        return p;
    }

    public static void RenderAll(World world, IRenderer renderer, CanvasViewport viewport)
    {
        if (renderer.ThreeD == null || world.GetService<Passes3D>() is not { Viewports.Count: > 0 } passes) return;
        for (int i = 0; i < passes.Viewports.Count; i++) passes.Viewports[i].RenderPass(renderer, viewport);
    }
}
