using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Casino.Engine.Diagnostics;
using Casino.Engine.Platform;
using Newtonsoft.Json;

namespace Pelk;

/// <summary>
/// Text and object files in the app's data folder (by file name) or at a full path. Objects are
/// stored as JSON, gzip-compressed when asked. Every whole-file write goes to a temp file beside the
/// target, is flushed to disk and renamed over it, so a crash leaves the old file or the new one. A
/// file that cannot be read or parsed is logged and reads as the default; nothing here throws for a
/// bad file or a full disk.
/// </summary>
public sealed class FileWorker
{
    public const string SaveErrorLine = "-------------error save data --------------------------";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        MaxDepth = 64,
    };

    /// <summary>Files in <paramref name="folder"/>; the app's data folder when null.</summary>
    public FileWorker(string? folder = null) => Folder = folder ?? UserFolders.DataFolder;

    public string Folder { get; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    // Text files

    public bool SaveText(string fileName, string text) => SaveTextAtPath(PathOf(fileName), text);

    public bool SaveTextAtPath(string path, string text) => Write(path, Utf8.GetBytes(text ?? ""));

    public bool AppendText(string fileName, string text) => AppendTextAtPath(PathOf(fileName), text);

    public static bool AppendTextAtPath(string path, string text)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, text ?? "", Utf8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not append to {path}: {e.GetType().Name}");
            return false;
        }
    }

    /// <summary>The file's lines; none when it is missing or unreadable.</summary>
    public string[] ReadLines(string fileName) => ReadLinesAtPath(PathOf(fileName));

    public static string[] ReadLinesAtPath(string path) => ReadTextAtPath(path) is { } text ? text.GetLines() : [];

    /// <summary>The file's text; null when it is missing or unreadable.</summary>
    public string? ReadText(string fileName) => ReadTextAtPath(PathOf(fileName));

    public static string? ReadTextAtPath(string path) => ReadBytes(path) is { } bytes ? Utf8.GetString(bytes) : null;

    // Objects

    /// <summary>Stores <paramref name="data"/> as JSON; false (and the save-error line) when it cannot be written.</summary>
    public bool SaveData<T>(T data, string fileName, bool compress = false) => SaveDataAtPath(data, PathOf(fileName), compress);

    public bool SaveDataAtPath<T>(T data, string path, bool compress = false)
    {
        byte[] bytes;
        try
        {
            bytes = Utf8.GetBytes(JsonConvert.SerializeObject(data, Formatting.None, Settings));
        }
        catch (JsonException e)
        {
            Log.Error(SaveErrorLine);
            Log.Error($"{typeof(T).Name} could not be written as JSON: {e.GetType().Name}");
            return false;
        }
        if (compress) bytes = Gzip(bytes);
        if (Write(path, bytes)) return true;
        Log.Error(SaveErrorLine);
        return false;
    }

    /// <summary>The stored object; <paramref name="fallback"/> when the file is missing, unreadable or not what was stored.</summary>
    public T? LoadData<T>(string fileName, bool compressed = false, T? fallback = default) => LoadDataAtPath(PathOf(fileName), compressed, fallback);

    public static T? LoadDataAtPath<T>(string path, bool compressed = false, T? fallback = default)
    {
        var bytes = ReadBytes(path);
        if (bytes == null) return fallback;
        try
        {
            if (compressed) bytes = Gunzip(bytes);
            var text = Utf8.GetString(bytes);
            var value = JsonConvert.DeserializeObject<T>(text, Settings);
            if (value == null)
            {
                Log.Warning($"{path} holds no {typeof(T).Name}; using the default");
                return fallback;
            }
            return value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or ArgumentException or FormatException or InvalidCastException)
        {
            // the exception's message may quote the file's content: only its kind is logged
            Log.Warning($"{path} is corrupt ({e.GetType().Name}); using the default");
            return fallback;
        }
    }

    // Files

    public bool Delete(string fileName) => DeleteAtPath(PathOf(fileName));

    public static bool DeleteAtPath(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.GetType().Name}");
            return false;
        }
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The SHA-256 of the file as lower-case hexadecimal without separators; "" when it cannot be read.</summary>
    public static string GetChecksum(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path} for its checksum: {e.GetType().Name}");
            return "";
        }
    }

    private static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path}: {e.GetType().Name}");
            return null;
        }
    }

    private static bool Write(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Log.Warning($"Could not write {path}: {e.GetType().Name}");
            return false;
        }
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] bytes)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }
}
