using System.Numerics;

namespace Pelk;

public enum WinAnimType { AlphaFade = 0, Move = 1, Scale = 2 }

/// <summary>Where a window is placed or moved from, against its parent's rectangle.</summary>
public enum Position
{
    LeftMiddleOut = 0,
    RightMiddleOut = 1,
    MiddleBottomOut = 2,
    MiddleTopOut = 3,
    LeftMiddleIn = 4,
    RightMiddleIn = 5,
    MiddleBottomIn = 6,
    MiddleTopIn = 7,
    CustomPosition = 8,
    AsIs = 9,
    Center = 10,
}

/// <summary>The edge or centre a scale animation keeps fixed, and the axes it grows along.</summary>
public enum ScaleType { CenterXY = 0, CenterX = 1, CenterY = 2, Top = 3, Bottom = 4, Left = 5, Right = 6 }

public enum MessageAnswer { None = 0, Yes = 1, Cancel = 2, No = 3 }

public sealed class MoveAnim
{
    public Position toPosition;
    public float time = 0.2f;
    public Vector3 customPosition;
    public bool useMask;
}

public sealed class ScaleAnim
{
    public ScaleType scaleType;
    public float time = 0.2f;
}

public sealed class FadeAnim
{
    public float time = 0.2f;
}

/// <summary>How a window comes in and goes out.</summary>
public sealed class WindowOpions
{
    public WinAnimType inAnim = WinAnimType.AlphaFade;
    public WinAnimType outAnim = WinAnimType.AlphaFade;
    public MoveAnim inMoveAnim = new();
    public MoveAnim outMoveAnim = new();
    public ScaleAnim inScaleAnim = new();
    public ScaleAnim outScaleAnim = new();
    public FadeAnim inFadeAnim = new();
    public FadeAnim outFadeAnim = new();
    public Position instantiatePosition = Position.AsIs;
    public Vector2 position;
    public EaseAnim inEase = EaseAnim.EaseLinear;
    public EaseAnim outEase = EaseAnim.EaseLinear;

    public WindowOpions() { }

    /// <summary>A window that moves in and out by the given moves.</summary>
    public WindowOpions(MoveAnim inMoveAnim, MoveAnim outMoveAnim)
    {
        inAnim = WinAnimType.Move;
        outAnim = WinAnimType.Move;
        this.inMoveAnim = inMoveAnim;
        this.outMoveAnim = outMoveAnim;
    }

    /// <summary>
    /// The world centre of a w by h panel at <paramref name="place"/> against a parent rectangle
    /// (minimum corner and size, y up); null for <see cref="Position.AsIs"/>.
    /// </summary>
    public static Vector2? PlaceCentre(Position place, Vector2 parentMin, Vector2 parentSize, Vector2 panelSize, Vector2 custom)
    {
        float left = parentMin.X, right = parentMin.X + parentSize.X;
        float bottom = parentMin.Y, top = parentMin.Y + parentSize.Y;
        float midX = left + parentSize.X / 2, midY = bottom + parentSize.Y / 2;
        float w2 = panelSize.X / 2, h2 = panelSize.Y / 2;
        return place switch
        {
            Position.LeftMiddleOut => new Vector2(left - w2, midY),
            Position.RightMiddleOut => new Vector2(right + w2, midY),
            Position.MiddleBottomOut => new Vector2(midX, bottom - h2),
            Position.MiddleTopOut => new Vector2(midX, top + h2),
            Position.LeftMiddleIn => new Vector2(left + w2, midY),
            Position.RightMiddleIn => new Vector2(right - w2, midY),
            Position.MiddleBottomIn => new Vector2(midX, bottom + h2),
            Position.MiddleTopIn => new Vector2(midX, top - h2),
            Position.CustomPosition => custom,
            Position.Center => new Vector2(midX, midY),
            _ => null,
        };
    }
}
