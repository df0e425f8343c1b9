using System.Collections;
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Render;
using Casino.Engine.Time;
using Casino.Engine.Ui;

namespace Casino.Game.Tables.Reveal.DragonTiger;

/// <summary>
/// A card turned about its upright axis, drawn flat: its width follows the cosine of the angle,
/// and once the angle passes the swap angle the card is mirrored and shows the other picture, so
/// the far half of the turn reads the right way round.
/// </summary>
public static class CardTurn
{
    /// <summary>Turning face up, the face shows from this angle on.</summary>
    public const float FaceUpAngle = 82.6f;

    /// <summary>Turning back, the back shows from this angle down.</summary>
    public const float FaceDownAngle = 83.13f;

    public const float TurnSeconds = 0.8f;

    /// <summary>The card's horizontal scale at <paramref name="degrees"/> of the turn.</summary>
    public static float ScaleX(float degrees, bool mirrored) => MathF.Cos(degrees * (MathF.PI / 180f)) * (mirrored ? -1f : 1f);

    /// <summary>Whether a card at <paramref name="degrees"/> shows its face: past the swap angle of the way it turns.</summary>
    public static bool ShowsFace(float degrees, bool turningUp) => turningUp ? degrees > FaceUpAngle : degrees > FaceDownAngle;

    /// <summary>
    /// Turns a card from its back to <paramref name="face"/> (0 to 180 degrees) or back to
    /// <paramref name="back"/> (180 to 0) in <see cref="TurnSeconds"/> of the clock. A null
    /// picture keeps the one the card has.
    /// </summary>
    public static IEnumerator Turn(Node card, Image image, bool up, Sprite? face, Sprite? back, IClock clock)
    {
        var start = clock.Time;
        bool swapped = false;
        while (true)
        {
            if (!card.IsAlive()) yield break;
            float t = Math.Clamp((float)((clock.Time - start) / TurnSeconds), 0f, 1f);
            float degrees = up ? 180f * t : 180f * (1f - t);
            bool showsFace = ShowsFace(degrees, up);
            if (up && showsFace && !swapped)
            {
                swapped = true;
                if (face != null && image.IsAlive()) image.Sprite = face;
            }
            else if (!up && !showsFace && !swapped)
            {
                swapped = true;
                if (back != null && image.IsAlive()) image.Sprite = back;
            }
            var s = card.LocalScale;
            card.LocalScale = new Vector3(ScaleX(degrees, showsFace), s.Y, s.Z);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
