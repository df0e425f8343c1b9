using System.Security.Cryptography;
using System.Text;

namespace Casino.Load;

/// <summary>
/// A content folder as the content builder leaves it, in miniature: the catalog, one group with
/// its manifest and one file, and the builder's own bookkeeping files beside the catalog, which
/// the content host must never serve.
/// </summary>
internal static class ContentProbe
{
    public const string Group = "Probe";
    public const string FileName = "blob.bin";
    public static readonly string[] Bookkeeping = ["build-stamp.json", ".build.lock"];

    /// <summary>Writes the folder and returns its full path.</summary>
    public static string Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, Group));
        var blob = new byte[4096];
        for (var i = 0; i < blob.Length; i++)
            blob[i] = (byte)(i * 31);
        File.WriteAllBytes(Path.Combine(root, Group, FileName), blob);
        var sha = Convert.ToHexStringLower(SHA256.HashData(blob));
        File.WriteAllText(Path.Combine(root, Group, "manifest.json"),
            $$$"""{"group":"{{{Group}}}","files":[{"name":"{{{FileName}}}","size":{{{blob.Length}}},"sha256":"{{{sha}}}"}]}""", Encoding.UTF8);
        File.WriteAllText(Path.Combine(root, "catalog.json"), $$$"""{"groups":["{{{Group}}}"],"keys":{"probe":["{{{Group}}}"]}}""", Encoding.UTF8);
        File.WriteAllText(Path.Combine(root, "build-stamp.json"), """{"inputs":"private"}""", Encoding.UTF8);
        File.WriteAllText(Path.Combine(root, ".build.lock"), "12345", Encoding.UTF8);
        return Path.GetFullPath(root);
    }
}
