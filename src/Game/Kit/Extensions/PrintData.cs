/*
 * Writes arrays to the log as rows of invariant-culture text, and joins char or float arrays into
 * one string for the caller. Flat arrays are read row by row at index r * width + c, so width must
 * match the layout the array was filled with. Apart from the int overload, which has its own loop,
 * the grid printers pass a title and an element formatter to Rows for flat arrays or to Grid for
 * two-dimensional ones. A null array never throws here.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Casino.Engine.Diagnostics;

namespace Pelk;

/// <summary>Debug printers for number grids: one debug line per row.</summary>
public static class PrintData
{
    /// <summary>
    /// Rows 0 to <paramref name="height"/> − 1 of a row-major grid <paramref name="width"/> wide: each line is the prefix, then
    /// every element followed by the separator. Empty lines are not written; elements past the array's end are left out.
    /// </summary>
    public static void BufTostring(int[]? buffer, int width, int height, string? prefix, char separator)
    {
        if (buffer == null) return;
        var sb = new StringBuilder();
        for (int r = 0; r < height; r++)
        {
            sb.Clear().Append(prefix);
            for (int c = 0; c < width; c++)
            {
                int index = r * width + c;
                // The index only grows along a row, so the rest of the row is past the end too.
                // With width 3 and 5 elements, row 1 prints indices 3 and 4 and stops at 5.
                if (index >= buffer.Length) break;
                sb.Append(buffer[index].ToString(CultureInfo.InvariantCulture)).Append(separator);
            }
            // A row wholly past the end is skipped only when the prefix is null or empty;
            // otherwise the prefix is logged alone.
            if (sb.Length > 0) Log.Info(sb.ToString());
        }
    }

    public static void BufTostring(float[]? buffer, int width, int height) =>
        Rows("float [] buffer", buffer, width, height, v => Number(v));

    public static void BufTostring(double[]? buffer, int width, int height) =>
        Rows("int[] buffer", buffer, width, height, v => Number(v));

    public static void BufTostring(long[]? buffer, int width, int height) =>
        Rows("long [] buffer", buffer, width, height, v => v.ToString(CultureInfo.InvariantCulture) + " ");

    public static void BufTostring(Vector2[]? buffer, int width, int height) =>
        Rows("Vector2 [] buffer", buffer, width, height, Vector);

    public static void BufTostring(float[,]? buffer) => Grid("float [,] buffer", buffer, v => Number(v));

    public static void BufTostring(long[,]? buffer) => Grid("long [,] buffer", buffer, v => v.ToString(CultureInfo.InvariantCulture) + " ");

    public static void BufTostring(byte[,]? buffer) => Grid("int[,] buffer", buffer, v => v.ToString(CultureInfo.InvariantCulture) + " ");

    /// <summary>The grid, then row <paramref name="row"/> and column <paramref name="column"/> on lines of their own.</summary>
    public static void BufTostring(Vector2[]? buffer, int width, int height, int row, int column)
    {
        BufTostring(buffer, width, height);
        if (buffer == null) return;
        // Two decimals here, against three in the grid printed above.
        Func<Vector2, string> two = v => string.Format(CultureInfo.InvariantCulture, "{0:0.00 } ", v.X) + string.Format(CultureInfo.InvariantCulture, "{0:0.00 } ", v.Y);
        var sb = new StringBuilder();
        for (int c = 0; c < width && row * width + c < buffer.Length; c++) sb.Append(two(buffer[row * width + c]));
        Log.Info("buffer row: " + row.ToString(CultureInfo.InvariantCulture));
        Log.Info(sb.ToString());
        sb.Clear();
        // Stepping by width stays in one column: with width 3 and column 1 it reads indices 1, 4,
        // 7.
        for (int r = 0; r < height && r * width + column < buffer.Length; r++) sb.Append(two(buffer[r * width + column]));
        Log.Info("buffer column: " + column.ToString(CultureInfo.InvariantCulture));
        Log.Info(sb.ToString());
    }

    /// <summary>The elements' texts joined by <paramref name="divider"/>, closed by <paramref name="end"/>.</summary>
    public static string CharsToString(char[]? chars, string divider, string end) =>
        chars == null ? end : string.Join(divider, chars) + end;

    /// <summary>
    /// Null gives just the end text. Values 1.5 and 2 with divider ";" and end "." give "1.5;2.".
    /// </summary>
    public static string FloatsToString(float[]? values, string divider, string end) =>
        values == null ? end : string.Join(divider, values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + end;

    /// <summary>
    /// The space inside the format is literal and separates neighbours, so 1.5 becomes "1.500 " and
    /// a row ends with a space.
    /// </summary>
    private static string Number(double v) => string.Format(CultureInfo.InvariantCulture, "{0:0.000 } ", v);

    private static string Vector(Vector2 v) => Number(v.X) + Number(v.Y);

    /// <summary>
    /// The title is logged before the null check, so a null buffer still leaves a trace. Rows past
    /// the end are logged as empty lines: 5 elements at width 3 and height 3 give lines of three,
    /// two and no elements.
    /// </summary>
    private static void Rows<T>(string title, T[]? buffer, int width, int height, Func<T, string> format)
    {
        Log.Info(title);
        if (buffer == null) return;
        var sb = new StringBuilder();
        for (int r = 0; r < height; r++)
        {
            sb.Clear();
            for (int c = 0; c < width && r * width + c < buffer.Length; c++) sb.Append(format(buffer[r * width + c]));
            Log.Info(sb.ToString());
        }
    }

    /// <summary>
    /// Sizes come from the array itself, first dimension as rows, so no bounds check is needed.
    /// </summary>
    private static void Grid<T>(string title, T[,]? buffer, Func<T, string> format)
    {
        Log.Info(title);
        if (buffer == null) return;
        var sb = new StringBuilder();
        for (int r = 0; r < buffer.GetLength(0); r++)
        {
            sb.Clear();
            for (int c = 0; c < buffer.GetLength(1); c++) sb.Append(format(buffer[r, c]));
            Log.Info(sb.ToString());
        }
    }
}
