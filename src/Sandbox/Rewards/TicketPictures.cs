using Casino.Sandbox.Api;
using Casino.Sandbox.Files;

namespace Casino.Sandbox.Rewards;

/// <summary>
/// Saves a ticket's screenshot in "data/post" under a name the sandbox makes: the client's name
/// for a file never reaches the file system, and the bytes were checked to be a PNG or JPEG.
/// </summary>
internal static class TicketPictures
{
    /// <summary>The new file's name (for the ticket's <c>img</c>).</summary>
    public static string Save(string dataRoot, PictureField picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!picture.IsPicture)
            throw new ArgumentException("Only a checked PNG or JPEG is saved.", nameof(picture));
        var folder = PrivateFiles.Folder(Path.Combine(dataRoot, "data", "post"));
        var name = "ticket_" + Guid.NewGuid().ToString("N") + (picture.Check == PictureCheck.Png ? ".png" : ".jpg");
        var path = Path.Combine(folder, name);
        var temp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, create))
            {
                stream.Write(picture.Bytes);
                stream.Flush(flushToDisk: true);
            }
            // Renamed into place whole, so the folder's file server never hands out half a picture.
            File.Move(temp, path, overwrite: false);
        }
        finally
        {
            File.Delete(temp);
        }
        return name;
    }
}
