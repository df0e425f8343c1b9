/*
 * Drives the in-app file picker through a headless host. The constructor lays out a small folder
 * tree, Open starts a pick, and the tests tap nodes by name, stepping the host after each tap so
 * that the world can react before they look. The task of a pick stays unfinished until a picture
 * is chosen, the panel is cancelled or the scene changes.
 */
using Casino.Engine.Hosts;
using Casino.Engine.Platform;

namespace Casino.Engine.Tests.Platform;

public sealed class InAppFilePickerTests : IDisposable
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    private readonly TempFolder _files = new();
    private readonly HeadlessHost _host = new();

    public InAppFilePickerTests()
    {
        Directory.CreateDirectory(_files.File("trip"));
        Directory.CreateDirectory(_files.File(".hidden"));
        File.WriteAllBytes(Path.Combine(_files.Path, "trip", "beach.png"), Png);
        File.WriteAllText(Path.Combine(_files.Path, "trip", "fake.jpg"), "not a picture");
        File.WriteAllText(Path.Combine(_files.Path, "trip", "notes.txt"), "text");
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Returns the task unfinished. Awaiting it here would hang, since the taps that complete it
    /// come later.
    /// </summary>
    private Task<string?> Open()
    {
        var chosen = new InAppFilePicker(_host.World, _files.Path).PickPictureAsync();
        _host.Step(2);
        return chosen;
    }

    [Fact]
    public void The_folder_lists_its_sub_folders_then_its_pictures_and_hides_dot_folders_and_other_files()
    {
        Assert.Equal([("trip", true)], InAppFilePicker.List(_files.Path));
        // fake.jpg is listed because listing goes by the extension; its content is checked only
        // when it is tapped. notes.txt is left out.
        Assert.Equal([("beach.png", false), ("fake.jpg", false)], InAppFilePicker.List(_files.File("trip")));
        Assert.Empty(InAppFilePicker.List(_files.File("no such folder")));
    }

    [Fact]
    public async Task Opening_a_folder_and_tapping_a_picture_answers_its_path_and_closes_the_panel()
    {
        var chosen = Open();
        _host.Tap("Folder_trip");
        _host.Step(2);
        Assert.Equal(_files.File("trip"), _host.Text(InAppFilePicker.CanvasName + "/Panel/Folder"));

        // A file that only looks like a picture by its name is refused and the panel stays.
        _host.Tap("File_fake.jpg");
        _host.Step(2);
        Assert.False(chosen.IsCompleted);

        _host.Tap("File_beach.png");
        _host.Step(2);
        Assert.Equal(Path.Combine(_files.Path, "trip", "beach.png"), await chosen);
        Assert.Null(_host.FindNode(InAppFilePicker.CanvasName));
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("scene change")]
    public async Task Cancelling_or_leaving_the_scene_answers_null(string how)
    {
        var chosen = Open();
        if (how == "cancel") _host.Tap("Cancel");
        else
        {
            // Loading an empty scene leaves the picker without any tap on Cancel. The task must
            // still end, or its caller would wait forever.
            _host.World.Scenes.Register("Other", _ => { });
            _host.World.Scenes.LoadScene("Other");
        }
        _host.Step(3);
        Assert.True(chosen.IsCompleted);
        Assert.Null(await chosen);
    }
}
