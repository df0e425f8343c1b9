using Casino.Sandbox.Api;

namespace Casino.Sandbox.Files;

/// <summary>
/// Pictures players upload (profile pictures, passbooks, QR codes, documents), kept in
/// "data/post" where the account replies name them. A client's file name never reaches the file
/// system: every picture gets a name made here from its kind and a random part, with the
/// extension its header proved.
/// </summary>
internal sealed class PostedPictures(string dataRoot)
{
    private readonly string _folder = Path.Combine(dataRoot, "data", "post");

    /// <summary>Writes a checked picture and returns its new file name ("kyc_pan_3f2a....jpg").</summary>
    public string Save(string kind, PictureField picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!picture.IsPicture)
            throw new ArgumentException("Only a checked PNG or JPEG is saved.", nameof(picture));
        if (kind.Length == 0 || !kind.All(c => char.IsAsciiLetterLower(c) || c == '_'))
            throw new ArgumentException("A picture kind is lower-case letters and underscores.", nameof(kind));
        var name = kind + "_" + Guid.NewGuid().ToString("N") + (picture.Check == PictureCheck.Png ? ".png" : ".jpg");
        var path = Path.Combine(_folder, name);
        // Written beside and renamed into place, so a reader never sees half a picture.
        var temp = path + ".tmp";
        try
        {
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, create))
            {
                stream.Write(picture.Bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        finally
        {
            File.Delete(temp);
        }
        return name;
    }
}
