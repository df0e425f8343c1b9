using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Tests.Ui;
using Casino.Engine.Ui;

namespace Casino.Engine.Tests.Render;

public sealed class Viewport3DTests
{
    private static readonly Mesh3D Triangle = new(
        [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], "tri");

    /// <summary>Where a point of the viewport's own space lands in its rect, seen through its camera.</summary>
    private static Vector2 Project(Camera3D camera, Vector3 point, float aspect)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, aspect, 0.01f, 100000f);
        var clip = Vector4.Transform(new Vector4(point, 1), view * projection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    // rect width, height, field of view
    [InlineData(1920, 1080, 30)]
    [InlineData(600, 400, 50)]
    public void The_camera_sees_the_rects_plane_edge_to_edge_so_a_mesh_shows_where_its_node_is(float w, float h, float fov)
    {
        using var k = new UiKit();
        var node = UiFactory.Node(k.Canvas, "View", new Vector2(w, h), new Vector2(100, -50));
        var view = node.AddComponent<Viewport3D>();
        view.FieldOfView = fov;

        var camera = view.Camera;
        // Corners of the rect in the view's own units go to the corners of the picture.
        var corner = Project(camera, new Vector3(w / 2, h / 2, 0), w / h);
        Assert.Equal(1f, corner.X, 3);
        Assert.Equal(1f, corner.Y, 3);
        var middle = Project(camera, new Vector3(-w / 4, 0, 0), w / h);
        Assert.Equal(-0.5f, middle.X, 3);
        Assert.Equal(0f, middle.Y, 3);
    }

    [Fact]
    public void A_pass_draws_the_shown_meshes_at_their_nodes_places_before_the_frame_and_the_canvas_composites_it()
    {
        using var k = new UiKit();
        var viewNode = UiFactory.Node(k.Canvas, "View", new Vector2(800, 600), new Vector2(200, 0));
        var view = viewNode.AddComponent<Viewport3D>();
        var holder = UiFactory.Node(k.Canvas, "Holder", new Vector2(10, 10), new Vector2(-300, 100));
        var meshes = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            var n = UiFactory.Node(holder, "Mesh" + i, new Vector2(10, 10), new Vector2(i * 50, 0));
            var r = n.AddComponent<MeshRenderer3D>();
            r.Mesh = Triangle;
            r.Viewport = view;
            meshes.Add(n);
        }
        meshes[1].SetActive(false);

        var draws = new MeshDraw[8];
        int count = view.CollectDraws(draws);
        Assert.Equal(2, count);
        // In the view's units: the holder at (-300, 100) on the canvas, the view at (200, 0).
        Assert.Equal(new Vector3(-500, 100, 0), draws[0].World.Translation);
        Assert.Equal(new Vector3(-400, 100, 0), draws[1].World.Translation);

        k.Host.Step();
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();
        var pass = k.Host.Renderer.Pass3D;
        Assert.Equal(1, pass.PassesRendered);
        Assert.Equal(2, pass.LastDrawCount);
        Assert.NotNull(view.Target);
        Assert.Contains(k.Host.Renderer.Commands, c => c.Kind == DrawKind.Sprite && c.Label == "View 3D");

        // Nothing moved: the picture holds and no pass runs; a mesh that moves draws again.
        k.Host.DrawNow();
        Assert.Equal(1, pass.PassesRendered);
        meshes[0].LocalPosition += new Vector3(5, 0, 0);
        k.Host.DrawNow();
        Assert.Equal(2, pass.PassesRendered);
        meshes[1].SetActive(true);
        k.Host.DrawNow();
        Assert.Equal((3, 3), (pass.PassesRendered, pass.LastDrawCount));

        // Hidden, the view renders nothing and draws nothing.
        viewNode.SetActive(false);
        k.Host.DrawNow();
        Assert.Equal(3, pass.PassesRendered);
        Assert.DoesNotContain(k.Host.Renderer.Commands, c => c.Label == "View 3D");
    }

    [Fact]
    public void Tiled_each_shown_mesh_is_composited_on_its_own_where_the_camera_shows_it()
    {
        using var k = new UiKit();
        var view = UiFactory.Node(k.Canvas, "View", new Vector2(1920, 1080)).AddComponent<Viewport3D>();
        view.TilePerMesh = true;
        var places = new[] { new Vector3(-600, 300, 0), new Vector3(0, 0, 40), new Vector3(500, -200, 0) };
        foreach (var place in places)
        {
            var n = UiFactory.Node(k.Canvas, "Mesh", new Vector2(10, 10));
            n.LocalPosition = place;
            var r = n.AddComponent<MeshRenderer3D>();
            r.Mesh = Triangle;
            r.Viewport = view;
        }

        k.Host.Step();
        k.Host.Renderer.Recording = true;
        k.Host.DrawNow();

        var tiles = k.Host.Renderer.Commands.Where(c => c.Label == "View 3D").ToList();
        Assert.Equal(3, tiles.Count);
        Assert.Equal(3, k.Host.Renderer.Pass3D.LastDrawCount);
        for (int i = 0; i < places.Length; i++)
        {
            // A mesh nearer the camera shows a little further out from the middle.
            var shown = Viewport3D.Projected(places[i], view.Camera);
            Assert.Equal(shown, tiles[i].Bounds.Center);
            Assert.True(tiles[i].Bounds.Width is > 2 and < 40);
        }
        Assert.Equal(new Vector2(0, 0), Viewport3D.Projected(places[1], view.Camera));
        Assert.True(Viewport3D.Projected(new Vector3(100, 0, 40), view.Camera).X > 100);
    }

    [Fact]
    public void Tiled_only_the_meshes_that_moved_are_drawn_again_coarser_once_more_in_full_when_they_stop_and_at_rest_only_composited()
    {
        using var k = new UiKit();
        var view = UiFactory.Node(k.Canvas, "View", new Vector2(1920, 1080)).AddComponent<Viewport3D>();
        view.TilePerMesh = true;
        var meshes = new List<Node>();
        for (int i = 0; i < 6; i++)
        {
            var n = UiFactory.Node(k.Canvas, "Mesh" + i, new Vector2(10, 10), new Vector2(-500 + i * 200, 0));
            var r = n.AddComponent<MeshRenderer3D>();
            r.Mesh = Triangle;
            r.Viewport = view;
            meshes.Add(n);
        }
        var pass = k.Host.Renderer.Pass3D;
        k.Host.Step();
        k.Host.Renderer.Recording = true;
        // Pixels per plane unit of each tile drawn: full quality is Supersample / MovingSupersample times a moving tile's.
        float full = 0;
        (long Meshes, int Coarse) Drawn(Action change)
        {
            long before = pass.MeshesRendered;
            change();
            k.Host.DrawNow();
            Assert.Equal(6, k.Host.Renderer.Commands.Count(c => c.Label == "View 3D"));
            long drawn = pass.MeshesRendered - before;
            if (drawn == 0) return (0, 0);
            var density = pass.LastTiles.Select(t => t.Pixels.Width / t.Plane.Width).ToList();
            if (full == 0) full = density.Max();
            Assert.All(density, d => Assert.True(Math.Abs(d - full) < 1e-3f * full || Math.Abs(d * 2 - full) < 1e-3f * full, "a tile drawn at " + d + " pixels a unit, full " + full));
            return (drawn, density.Count(d => d < full * 0.75f));
        }
        void Nothing() { }

        Assert.Equal((6, 0), Drawn(Nothing));
        // At rest, frame after frame: nothing drawn, still all six composited.
        Assert.Equal((0, 0), Drawn(Nothing));
        Assert.Equal((0, 0), Drawn(Nothing));
        // Turning: drawn coarser; the first frame it stays, once more in full; then never again.
        Assert.Equal((1, 1), Drawn(() => meshes[2].LocalEulerAngles = new Vector3(0, 0, 30)));
        Assert.Equal((1, 0), Drawn(Nothing));
        Assert.Equal((0, 0), Drawn(Nothing));
        Assert.Equal((2, 2), Drawn(() => { meshes[0].LocalPosition += new Vector3(3, 0, 0); meshes[5].LocalPosition += new Vector3(0, 4, 0); }));
        // One stopped (drawn in full), the other still moving (coarser).
        Assert.Equal((2, 1), Drawn(() => meshes[5].LocalPosition += new Vector3(0, 4, 0)));
        Assert.Equal((1, 0), Drawn(Nothing));
        Assert.Equal((0, 0), Drawn(Nothing));
        // Given the same place again (a parent change keeping the world place, a tween's last step): nothing to draw.
        Assert.Equal((0, 0), Drawn(() => meshes[2].LocalEulerAngles = new Vector3(0, 0, 30)));
        // A new tint where it stands: drawn in full at once.
        Assert.Equal((1, 0), Drawn(() => meshes[3].GetComponent<MeshRenderer3D>()!.Tint = ColorF.FromHex("#FF0000")));
        Assert.Equal((0, 0), Drawn(Nothing));
        // All of them turning: drawn together in one pass, coarser; landed together, once more in one pass.
        long passes = pass.PassesRendered;
        Assert.Equal((6, 6), Drawn(() => { foreach (var m in meshes) m.LocalEulerAngles += new Vector3(5, 0, 0); }));
        Assert.Equal((passes + 1, 6), (pass.PassesRendered, pass.LastDrawCount));
        Assert.Equal((6, 0), Drawn(Nothing));
        Assert.Equal((passes + 2, 6), (pass.PassesRendered, pass.LastDrawCount));
        Assert.Equal((0, 0), Drawn(Nothing));
        // Moving drawn at full quality when asked to.
        view.MovingSupersample = view.Supersample;
        Assert.Equal((1, 0), Drawn(() => meshes[1].LocalEulerAngles += new Vector3(5, 0, 0)));
        Assert.Equal((0, 0), Drawn(Nothing));
    }

    [Theory]
    // normal, towards light, ambient, shade
    [InlineData(0, 0, 1, 0, 0, 1, 0.4f, 1f)]
    [InlineData(0, 0, -1, 0, 0, 1, 0.4f, 0.4f)]
    [InlineData(1, 0, 0, 1, 0, 1, 0.5f, 0.8535534f)]
    public void A_face_is_lit_by_how_much_it_turns_to_the_light_never_below_the_ambient(float nx, float ny, float nz, float lx, float ly, float lz, float ambient, float shade)
    {
        Assert.Equal(shade, new Light3D(new Vector3(lx, ly, lz), ambient).Shade(new Vector3(nx, ny, nz) * 3), 4);
    }
}
