using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Tweens;

namespace Casino.Game.Tables.CardDeal.JhandiMunda;

/// <summary>
/// The jhandi munda die: a cube whose six faces carry the symbols, laid out so that the die's
/// rotation for a symbol turns that symbol's face to the camera (which looks along -z), upright.
/// </summary>
public static class DiceModel
{
    /// <summary>Symbol names by code - 1: heart, spade, diamond, club, face, flag.</summary>
    public static readonly string[] Symbols = ["heart", "spade", "diamond", "club", "face", "flag"];

    /// <summary>The die's world rotation (Euler degrees, Z, then X, then Y) that shows each symbol, index = symbol - 1.</summary>
    public static readonly Vector3[] DiceRotations =
    [
        new(-8, 0, 90), new(-8, 180, 90), new(0, 90, 90), new(90, 180, 0), new(90, -90, 0), new(90, 90, 0),
    ];

    /// <summary>Each symbol's face on the cube: its outward normal and the way its picture's top points, in the die's own axes.</summary>
    public static readonly (Vector3 Normal, Vector3 Up)[] Faces =
    [
        (Vector3.UnitZ, Vector3.UnitX), // heart
        (-Vector3.UnitZ, Vector3.UnitX), // spade
        (Vector3.UnitY, Vector3.UnitX), // diamond
        (-Vector3.UnitY, -Vector3.UnitZ), // club
        (Vector3.UnitX, -Vector3.UnitZ), // face
        (-Vector3.UnitX, -Vector3.UnitZ), // flag
    ];

    /// <summary>The faces' pictures lie side by side in one texture, in symbol order.</summary>
    public const int AtlasColumns = 6;

    /// <summary>The cube, <paramref name="size"/> units along each edge, centred on its origin; face i shows atlas column i.</summary>
    public static Mesh3D Cube(float size)
    {
        var positions = new Vector3[36];
        var normals = new Vector3[36];
        var uvs = new Vector2[36];
        float h = size / 2;
        // A hair inside each column, so filtering never reaches the neighbour's picture.
        const float inset = 0.004f;
        for (int f = 0; f < Faces.Length; f++)
        {
            var (n, up) = Faces[f];
            var right = Vector3.Cross(up, n);
            var c = n * h;
            var tl = c + (-right + up) * h;
            var tr = c + (right + up) * h;
            var br = c + (right - up) * h;
            var bl = c + (-right - up) * h;
            float u0 = (float)f / AtlasColumns + inset, u1 = (float)(f + 1) / AtlasColumns - inset;
            var corners = new[] { (tl, new Vector2(u0, inset)), (bl, new Vector2(u0, 1 - inset)), (br, new Vector2(u1, 1 - inset)),
                                  (tl, new Vector2(u0, inset)), (br, new Vector2(u1, 1 - inset)), (tr, new Vector2(u1, inset)) };
            for (int k = 0; k < 6; k++)
            {
                positions[f * 6 + k] = corners[k].Item1;
                uvs[f * 6 + k] = corners[k].Item2;
                normals[f * 6 + k] = n;
            }
        }
        return new Mesh3D(positions, normals, uvs, "JhandiMundaDie");
    }

    /// <summary>The atlas column (symbol - 1) a triangle's texture points fall in.</summary>
    public static int ColumnOf(Vector2 uv0, Vector2 uv1, Vector2 uv2) =>
        Math.Clamp((int)((uv0.X + uv1.X + uv2.X) / 3 * AtlasColumns), 0, AtlasColumns - 1);
}

/// <summary>
/// One die of the table: where it rests between throws, and the rotation that shows each symbol.
/// </summary>
public sealed class DiceController : Component
{
    /// <summary>The die's resting place under <see cref="myparent"/>.</summary>
    public Vector3 startpos;
    public Node? myparent;
    public Vector3[] diceRotations = [.. DiceModel.DiceRotations];

    protected override void OnEnable() => SetOriginalPosition();

    /// <summary>Back to the resting place.</summary>
    public void SetOriginalPosition()
    {
        if (myparent is not { IsDestroyed: false } parent) return;
        Node.DOKill();
        Node.SetParent(parent);
        Node.LocalPosition = startpos;
    }

    /// <summary>Turns the symbol's face (1 to 6) to the camera; any other value changes nothing.</summary>
    public void SetDiceSide(int side)
    {
        if (side < 1 || side > 6 || side > diceRotations.Length)
        {
            Log.Error("Invalid dice side! Please enter a number between 1 and 6.");
            return;
        }
        Node.LocalEulerAngles = Rotations.WorldToLocalEuler(Node, diceRotations[side - 1]);
    }
}
