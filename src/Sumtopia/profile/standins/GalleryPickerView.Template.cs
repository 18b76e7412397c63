/*
 * Builds the two node trees the gallery needs: the window itself and the button that stands for
 * one file or folder. RegisterTemplate registers both, because the window starts with an empty
 * list and Browse instantiates one entry per item later. The binding step hands the window's
 * labels, buttons and input to the fields that GalleryPickerView reads. Names and nesting are
 * therefore a contract between the trees, the binding paths and the browsing code.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile.StandIns;

public sealed partial class GalleryPickerView
{
    public const string TemplateName = nameof(GalleryPickerView);
    public const string EntryTemplate = "GalleryPickerEntry";

    /// <summary>
    /// Both names are registered together: with the window alone, opening would work until Browse
    /// asked for the first entry.
    /// </summary>
    public static void RegisterTemplate()
    {
        Templates.Register(TemplateName, BuildTemplate);
        Templates.Register(EntryTemplate, BuildEntry);
    }

    /// <summary>
    /// The sorting order works out at 19999, one below the cropper, so a cropper opened while the
    /// gallery is showing lies above it.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Ui("Gallery", new RectTransform())
            .With<Canvas>(c => c.SortingOrder = CropperView.SortingOrder - 1)
            .With<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080))
            .Children(
                TemplateNodes.Fill("Shade").Blocker(Palette.Ink.WithAlpha(0.7f)),
                TemplateNodes.Ui("Panel", new Vector2(1500, 940)).Sprite("UI/panel", raycast: true)
                    .Children(
                        ProfileNodes.TermHeader("gallery_title", 452),
                        TemplateNodes.Ui("Folder", new Vector2(1160, 60), new Vector2(-40, 330))
                            .Label("", 30, Palette.InkSoft, alignment: Alignment.MiddleLeft, setup: l => l.BestFit = true),
                        TemplateNodes.IconButton("Up", "Sprites/Icons/back", "UI/button_round_blue", 90, new Vector2(630, 330)),
                        TemplateNodes.Ui("List", new Vector2(1380, 560), new Vector2(0, 10))
                            .Sprite("UI/panel_white", raycast: true)
                            .With<Mask>()
                            .Children(
                                TemplateNodes.Ui("Content", new Vector2(1340, 540), anchor: new Vector2(0.5f, 1))
                                    .With<GridLayout>(grid =>
                                    {
                                        // The same 430 by 84 as the root of BuildEntry; change
                                        // both together.
                                        grid.CellSize = new Vector2(430, 84);
                                        // Added to the cell size, this gives a step of 446 units
                                        // from column to column and 98 from row to row.
                                        grid.Spacing = new Vector2(16, 14);
                                        grid.Padding = new Padding(10, 10, 14, 14);
                                    })
                                    .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize),
                                TemplateNodes.Ui("Empty", new Vector2(1000, 80)).Label("", 38, Palette.InkSoft).Term("gallery_empty"))
                            .With<ScrollView>()
                            .Bind<ScrollView>((s, n) => s.Content = (RectTransform)n.NodeAt("Content").Transform),
                        TemplateNodes.Ui("FolderInput", new Vector2(900, 96), new Vector2(-230, -340))
                            .Sprite("UI/input_field", raycast: true)
                            .With<TextInput>()
                            .Children(TemplateNodes.Fill("Text", 24, 8, 24, 8).Label("", 30, Palette.Ink, alignment: Alignment.MiddleLeft,
                                setup: l => l.WordWrap = false)),
                        ProfileNodes.TermButton("Go", "gallery_open_folder", "UI/button_blue", new Vector2(260, 100), new Vector2(370, -340)),
                        ProfileNodes.TermButton("Cancel", "cancel", "UI/button_grey", new Vector2(220, 100), new Vector2(610, -340))))
            .With<GalleryPickerView>()
            .Bind<GalleryPickerView>((v, n) =>
            {
                v.folderText = n.Get<Label>("Panel/Folder");
                v.emptyText = n.Get<Label>("Panel/List/Empty");
                // The list field points at Content, not at List. Browse destroys every child of
                // this node, and the Empty label survives only because it is a sibling of Content.
                v.list = n.NodeAt("Panel/List/Content");
                v.up = n.Get<Button>("Panel/Up");
                v.cancel = n.Get<Button>("Panel/Cancel");
                v.go = n.Get<Button>("Panel/Go");
                v.folderInput = n.Get<TextInput>("Panel/FolderInput");
                // The input's label is a child node of its own, so it has to be handed over after
                // both have been found.
                v.folderInput.TextLabel = n.Get<Label>("Panel/FolderInput/Text");
            });

    /// <summary>
    /// Browse relies on this shape: it takes the Button from the root and the first Label found
    /// below it. A second label placed ahead of Name could receive the file name instead.
    /// </summary>
    private static Node BuildEntry() =>
        TemplateNodes.Ui("Entry", new Vector2(430, 84))
            .Sprite("UI/button_yellow", raycast: true)
            .With<Button>()
            .Children(TemplateNodes.Fill("Name", 20, 8, 20, 8).Label("", 30, Palette.Ink, alignment: Alignment.MiddleLeft,
                setup: l =>
                {
                    // File names vary in length, so the text stays on one line and its size may
                    // fall from 30 to no less than 18.
                    l.WordWrap = false;
                    l.BestFit = true;
                    l.MinSize = 18;
                    l.MaxSize = 30;
                }))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());
}
