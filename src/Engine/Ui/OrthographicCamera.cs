using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;

namespace Casino.Engine.Ui;

/// <summary>
/// An orthographic view of a 2D world laid out in world units (y up), as a table's card layout is:
/// the nodes under this component's node are in world units, and the camera maps them onto the
/// reference canvas so that <see cref="OrthographicSize"/> world units span half the canvas height
/// and <see cref="Center"/> lies at the canvas centre. Sprites, colliders and their point queries
/// below it then work unchanged, in canvas units, through the node's transform.
/// </summary>
public sealed class OrthographicCamera : Component
{
    private float _size = 5;
    private Vector2 _center;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _size;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the view needs a positive size");
            _size = value;
            Apply();
        }
    }

    /// <summary>The world point shown at the canvas centre.</summary>
    public Vector2 Center
    {
        get => _center;
        set
        {
            _center = value;
            Apply();
        }
    }

    /// <summary>Canvas units per world unit.</summary>
    public float UnitsPerWorldUnit => ReferenceHeight / (2 * _size);

    private float ReferenceHeight =>
        CanvasViewport.ReferenceFor(World?.Scenes.Current.Orientation ?? ScreenOrientation.Landscape).Y;

    public Vector2 CanvasToWorld(Vector2 canvas) => canvas / UnitsPerWorldUnit + _center;

    public Vector2 WorldToCanvas(Vector2 world) => (world - _center) * UnitsPerWorldUnit;

    /// <summary>A window pixel (as the input reports it) in world units.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixel, CanvasViewport viewport) => CanvasToWorld(viewport.WindowToCanvas(pixel));

    protected internal override void Awake() => Apply();

    protected internal override void OnEnable() => Apply();

    private void Apply()
    {
        if (Node == null) return;
        float u = UnitsPerWorldUnit;
        var scale = new Vector3(u, u, 1);
        if (Node.LocalScale != scale) Node.LocalScale = scale;
        var position = new Vector3(-_center * u, Node.LocalPosition.Z);
        if (Node.LocalPosition != position) Node.LocalPosition = position;
    }
}
