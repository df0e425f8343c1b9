/*
 * Builds a modal-style panel on a canvas in the current scene and hands the caller a task that
 * completes when the player is done. The picker resolves a start folder and creates a Browser
 * component on the canvas; from then on button clicks drive everything. A folder click clears the
 * rows and lists again, while a picture click goes through DesktopFilePicker's check before it
 * ends the choice. The Browser's single completion source carries the outcome, and its first
 * result wins, whether from a picture, Cancel or the canvas being destroyed.
 */
using System.Numerics;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;

namespace Casino.Engine.Platform;

/// <summary>
/// A picture chooser drawn in the game itself, for desktops without a dialog program: a panel
/// over the current scene listing the folder's sub-folders and PNG and JPEG files. A choice is
/// checked like a dialog's answer; "Cancel", or the scene closing under it, answers null.
/// Used from the world's main thread.
/// </summary>
public sealed class InAppFilePicker(World world, string? startFolder = null) : IFilePicker
{
    public const string CanvasName = "FilePicker";
    /// <summary>
    /// The cut falls on the end of the list, where the pictures are: 290 folders and 20 pictures
    /// show all the folders but only 10 pictures.
    /// </summary>
    public const int MaxEntries = 300;
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    public Task<string?> PickPictureAsync()
    {
        world.CheckMainThread();
        var canvas = UiFactory.Canvas(world.Scenes.Current, CanvasName, sortOrder: 900);
        var browser = canvas.AddComponent(new Browser());
        browser.Build(canvas, StartFolder());
        return browser.Result.Task;
    }

    private string StartFolder()
    {
        // A start folder that was given but does not exist falls back to the user's home, not to
        // the pictures folder; the root is the last resort.
        var folder = startFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(folder) ? Path.GetFullPath(folder) : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
    }

    /// <summary>The names shown for <paramref name="folder"/>: sub-folders, then pictures, each sorted, at most <see cref="MaxEntries"/>.</summary>
    internal static IReadOnlyList<(string Name, bool IsFolder)> List(string folder)
    {
        var entries = new List<(string, bool)>();
        try
        {
            var info = new DirectoryInfo(folder);
            entries.AddRange(info.EnumerateDirectories()
                .Where(d => !d.Name.StartsWith('.'))
                .Select(d => d.Name).Order(StringComparer.OrdinalIgnoreCase).Select(n => (n, true)));
            // Folders are already in the list here, so a failure while reading the files still
            // leaves them to browse.
            entries.AddRange(info.EnumerateFiles()
                .Where(f => PictureExtensions.Contains(f.Extension, StringComparer.OrdinalIgnoreCase))
                .Select(f => f.Name).Order(StringComparer.OrdinalIgnoreCase).Select(n => (n, false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning("The folder could not be listed (" + e.GetType().Name + ")");
        }
        return entries.Count > MaxEntries ? entries[..MaxEntries] : entries;
    }

    private sealed class Browser : Component
    {
        /// <summary>
        /// Asynchronous continuations keep the awaiting code from running inside Finish, before the
        /// node is destroyed.
        /// </summary>
        public readonly TaskCompletionSource<string?> Result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Text? _where;
        private Node? _rows;

        public void Build(Node canvas, string folder)
        {
            var dim = Node.Ui("Dim", canvas);
            dim.Rect!.Stretch();
            dim.AddComponent<Image>().Color = new ColorF(0, 0, 0, 0.6f);
            var panel = UiFactory.Panel(canvas, "Panel", new Vector2(1200, 900)).Node;
            UiFactory.Text(panel, "Title", "Choose a picture", new Vector2(1100, 70), new Vector2(0, 395), 44).Bold = true;
            _where = UiFactory.Text(panel, "Folder", "", new Vector2(1100, 50), new Vector2(0, 335), 28, alignment: TextAnchor.MiddleLeft);
            UiFactory.ScrollList(panel, "List", new Vector2(1100, 620), out var rows, new Vector2(0, -10));
            _rows = rows;
            UiFactory.Button(panel, "Cancel", "Cancel", new Vector2(300, 80), new Vector2(0, -385), ColorF.FromHex("#8E3B3B")).OnClick.AddListener(() => Finish(null));
            // Must come last: Show relies on _where and _rows being set.
            Show(folder);
        }

        private void Show(string folder)
        {
            _where!.Value = folder;
            // Loops over a copy, as destroying a row may change Children.
            foreach (var row in _rows!.Children.ToArray()) row.Destroy();
            // GetParent gives null at a root folder, so no "up" row appears there.
            if (Directory.GetParent(folder) is { } parent) Row("Up", ".. (up)", () => Show(parent.FullName));
            foreach (var (name, isFolder) in List(folder))
            {
                var path = Path.Combine(folder, name);
                if (isFolder) Row("Folder_" + name, name + "/", () => Show(path));
                else Row("File_" + name, name, () => Choose(path));
            }
        }

        private void Row(string nodeName, string label, Action click)
        {
            var button = UiFactory.Button(_rows!, nodeName, label, new Vector2(1060, 64), fontSize: 30);
            button.Node.AddComponent<LayoutElement>().PreferredHeight = 64;
            button.OnClick.AddListener(click);
        }

        private void Choose(string path)
        {
            // A refused file leaves the panel open, so the player can pick another.
            if (DesktopFilePicker.CheckPicture(path)) Finish(path);
        }

        private void Finish(string? path)
        {
            // The result is set before the node is destroyed; in the other order OnDestroy could
            // answer null first and the chosen path would be lost.
            Result.TrySetResult(path);
            if (Node.IsAlive()) Node.Destroy();
        }

        protected internal override void OnDestroy() => Result.TrySetResult(null);
    }
}
