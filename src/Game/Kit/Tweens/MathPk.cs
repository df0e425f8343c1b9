using System.Numerics;

namespace Pelk;

/// <summary>Interpolation of whole numbers for counters, and the full angle of a direction.</summary>
public static class MathPk
{
    /// <summary>a + round((b − a)·t), t limited to 0 to 1, a half rounded to the even neighbour.</summary>
    public static int Lerp(int a, int b, float t)
    {
        // Exact in a double: a 33-bit difference times a 24-bit fraction.
        double change = ((double)b - a) * Clamp01(t);
        return (int)(a + (long)Math.Round(change, MidpointRounding.ToEven));
    }

    public static long Lerp(long a, long b, float t)
    {
        decimal change = ((decimal)b - a) * (decimal)(double)Clamp01(t);
        return (long)(a + Math.Round(change, MidpointRounding.ToEven));
    }

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    public static decimal Lerp(decimal a, decimal b, decimal t) => a + (b - a) * t;

    /// <summary>The angle of <paramref name="v"/> from the positive x axis in degrees, 0 to 360; 0 for a zero vector.</summary>
    public static float GetFullAngleOX(Vector2 v)
    {
        float length = v.Length();
        if (length < 1e-15f) return 0;
        float angle = MathF.Acos(Math.Clamp(v.X / length, -1f, 1f)) * (180f / MathF.PI);
        return v.Y < 0 ? 360f - angle : angle;
    }

    private static float Clamp01(float t) => float.IsNaN(t) ? 0 : Math.Clamp(t, 0f, 1f);
}
