/*
 * Lets the player walk through folders and pick one picture, then reports the path once. Open
 * stores the callback, wires the buttons and calls Browse, which rebuilds the entries; a click on
 * an entry either browses deeper or ends in Finish. The stored callback doubles as the open flag,
 * so Finish clears it and later calls do nothing until the next Open.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Gallery;

namespace Sumtopia.Profile.StandIns;

/// <summary>
/// The in-game gallery: the picture files and sub-folders of a folder (the pictures folder at first), a way up,
/// a folder typed in, and Cancel, which answers with no path.
/// </summary>
public sealed partial class GalleryPickerView : Behaviour
{
    internal Label folderText = null!;
    internal Label emptyText = null!;
    internal Node list = null!;
    internal Button up = null!;
    internal Button cancel = null!;
    internal Button go = null!;
    internal TextInput folderInput = null!;

    private Action<string?>? done;

    public string Folder { get; private set; } = "";

    public bool IsOpen => done != null;

    /// <summary>The entries shown: folders first, then pictures, each a full path.</summary>
    public List<string> Entries { get; } = [];

    protected override void Awake() => Node.SetActive(false);

    public void Open(string folder, Action<string?> onPicked)
    {
        done = onPicked;
        Node.SetActive(true);
        up.OnClick.RemoveAllListeners();
        // GetDirectoryName gives null at a root, so Up stays where it is there; from /a/b it goes
        // to /a.
        up.OnClick.AddListener(() => Browse(Path.GetDirectoryName(Folder) ?? Folder));
        cancel.OnClick.RemoveAllListeners();
        cancel.OnClick.AddListener(() => Finish(null));
        go.OnClick.RemoveAllListeners();
        go.OnClick.AddListener(() => Browse(folderInput.Text.Trim()));
        Browse(folder);
    }

    public void Browse(string folder)
    {
        // An empty folder box leaves the current listing untouched, and GetFullPath below would
        // throw on an empty path.
        if (string.IsNullOrEmpty(folder)) return;
        Folder = Path.GetFullPath(folder);
        folderText.Text = Folder;
        folderInput.SetTextWithoutNotify(Folder);
        Entries.Clear();
        Entries.AddRange(GalleryImages.Folders(Folder));
        Entries.AddRange(GalleryImages.ImageFiles(Folder));
        // The children are copied first, so destroying them cannot disturb the collection being
        // walked.
        foreach (var child in list.Children.ToList()) Node.Destroy(child);
        foreach (var entry in Entries)
        {
            // Decided once while listing; the click handler keeps this answer and does not look at
            // the disk again.
            var isFolder = Directory.Exists(entry);
            var item = Templates.Instantiate(EntryTemplate, list);
            item.GetComponentInChildren<Label>()!.Text = Path.GetFileName(entry) + (isFolder ? "/" : "");
            item.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                if (isFolder) Browse(entry);
                else Finish(entry);
            });
        }
        emptyText.Node.SetActive(Entries.Count == 0);
    }

    public void Finish(string? path)
    {
        var callback = done;
        if (callback == null) return;
        // Cleared and hidden before the callback runs, so the callback may call Open again at once
        // without its new state being wiped.
        done = null;
        Node.SetActive(false);
        callback(path);
    }
}
