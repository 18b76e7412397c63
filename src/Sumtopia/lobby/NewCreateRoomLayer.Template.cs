/*
 * Builds the create-room screen: mode pictures with previous and next buttons on the left, range
 * and question-family settings on the right, and a create button. NewHomeLayer.Modes and the
 * Toggles table each drive both the making of nodes and their later lookup, so one entry added to
 * a table appears in both. RangeSlider and FamilyToggle connect their own inner parts, and the
 * closing Bind then hands the finished controls to the layer's fields.
 */
using System.Numerics;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Q = Sumtopia.Questions.QuestionTypes;

namespace Sumtopia.Lobby;

public sealed partial class NewCreateRoomLayer
{
    /// <summary>The family toggles: their names, caption terms and the families each one stands for.</summary>
    private static readonly (string Name, string Term, Q[] Families)[] Toggles =
    [
        ("Addition", "op_addition", [Q.IntegerAddition]),
        ("Subtraction", "op_subtraction", [Q.IntegerSubtraction]),
        ("Multiplication", "op_multiplication", [Q.IntegerMultiplication]),
        ("Division", "op_division", [Q.IntegerDivision]),
        ("Counting", "op_counting", [Q.Counting]),
        ("Comparison", "op_comparison", [Q.IntegerGreater, Q.IntegerEqual, Q.IntegerLower]),
        ("Fractions", "op_fraction", [Q.FractionAddition, Q.FractionSubtraction, Q.FractionMultiplication, Q.FractionDivision]),
        ("FractionComparison", "op_fraction_comparison", [Q.FractionGreater, Q.FractionEqual, Q.FractionLower]),
    ];

    /// <summary>
    /// As an anchor, x 0 and y 1 mean the parent's top left corner, so the home button's offset of
    /// 110, -100 moves it right and down into view.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    /// <summary>
    /// Serves as both the toggle's size and the grid's cell size. Two columns take 2 x 380 + 24 =
    /// 784 of the grid's 800 width, and the eight toggles make four rows of 4 x 88 + 3 x 14 = 394,
    /// exactly its height. A ninth toggle would start a fifth row outside that area.
    /// </summary>
    private static readonly Vector2 ToggleSize = new(380, 88);

    /// <summary>
    /// Mode pictures take their GameMode by parsing the entry's name, so each name in
    /// NewHomeLayer.Modes must be a member of GameModes; any other makes Enum.Parse throw while the
    /// screen is being built.
    /// </summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(NewCreateRoomLayer))
            .With<NewCreateRoomLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/lobby"),
                TemplateNodes.IconButton("HomeButton", "Sprites/Icons/home", "UI/button_round_orange", 130, new Vector2(110, -100), TopLeft),
                TemplateNodes.Header("", 64, 440).Bind<Image>((_, n) => n.NodeAt("Title").Term("create_room")),
                TemplateNodes.Ui("Modes", new Vector2(760, 560), new Vector2(-480, -10))
                    .Sprite("UI/panel")
                    .Children([.. NewHomeLayer.Modes.Select((m, i) => NewHomeLayer.ModePicture(m)
                        .With<SelectGameModeController>(c => c.GameMode = (GameModes)Enum.Parse<GameModes>(m.Name)))]),
                TemplateNodes.IconButton("PrevButton", "Sprites/Icons/back", "UI/button_round_blue", 120, new Vector2(-890, -10)),
                TemplateNodes.IconButton("NextButton", "Sprites/Icons/play", "UI/button_round_blue", 120, new Vector2(-70, -10)),
                TemplateNodes.Ui("Settings", new Vector2(860, 760), new Vector2(480, -20))
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Ui("RangeTitle", new Vector2(420, 70), new Vector2(-180, 300)).Label("", 44, Palette.Ink, title: true).Term("range"),
                        TemplateNodes.Ui("RangeValue", new Vector2(220, 80), new Vector2(250, 300))
                            .Sprite("UI/panel_dark")
                            .Children(TemplateNodes.Fill("Text", 10, 6, 10, 6).Label("0 - 10", 42, Palette.White,
                                setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont))),
                        RangeSlider().At(new Vector2(0, 200)),
                        TemplateNodes.Ui("TypesTitle", new Vector2(700, 70), new Vector2(0, 110)).Label("", 44, Palette.Ink, title: true).Term("question_types"),
                        TemplateNodes.Ui("Toggles", new Vector2(800, 394), new Vector2(0, -170))
                            .With<GridLayout>(g => { g.CellSize = ToggleSize; g.Spacing = new Vector2(24, 14); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; })
                            .Children([.. Toggles.Select(FamilyToggle)])),
                LobbyNodes.CaptionButton("CreateButton", "create", "UI/button_green", "Sprites/Icons/play", new Vector2(520, 150), new Vector2(-480, -400), 58))
            .Bind<NewCreateRoomLayer>((layer, n) =>
            {
                // Paths start at the screen's root and repeat the names given above and in the
                // helpers, such as Settings/Range for the node RangeSlider makes.
                layer.homeBtn = n.Get<Button>("HomeButton");
                layer.backBtn = n.Get<Button>("PrevButton");
                layer.nextBtn = n.Get<Button>("NextButton");
                layer.createBtn = n.Get<Button>("CreateButton");
                layer.rangeSlider = n.Get<Slider>("Settings/Range");
                layer.sliderHandle = n.NodeAt("Settings/Range/Handle");
                layer.rangeTxt = n.Get<Label>("Settings/RangeValue/Text");
                // Follows the order of NewHomeLayer.Modes, so an index into this collection and
                // one into Modes mean the same mode.
                layer.gameModes = [.. NewHomeLayer.Modes.Select(m => n.NodeAt("Modes/" + m.Name))];
                // Keeps the order of the Toggles table: index 0 is Addition and index 5 is
                // Comparison. Reordering the table reorders this collection as well.
                layer.operationToggles = [.. Toggles.Select(t => n.Get<Toggle>("Settings/Toggles/" + t.Name))];
            });

    /// <summary>
    /// Whole numbers from 0 to 3 give four stops, as many as the ranges LobbyEntry.TryRead accepts
    /// (10, 20, 50 and 100). Handle has no sprite itself; the visible knob is its child and moves
    /// with it.
    /// </summary>
    private static Node RangeSlider() =>
        TemplateNodes.Ui("Range", new Vector2(700, 40))
            .Sprite("UI/progress_back", raycast: true)
            .Children(
                TemplateNodes.Fill("Fill").Sprite("UI/progress_fill_green"),
                TemplateNodes.Ui("Handle", new Vector2(70, 0)).Children(TemplateNodes.Ui("Knob", new Vector2(70, 70)).Sprite("UI/button_round_yellow")))
            .With<Slider>(s => { s.MinValue = 0; s.MaxValue = 3; s.WholeNumbers = true; })
            .Bind<Slider>((s, n) =>
            {
                // The slider needs these two parts to show its value, and they can be looked up
                // here because Children has already added them.
                s.FillRect = (RectTransform)n.NodeAt("Fill").Transform;
                s.HandleRect = (RectTransform)n.NodeAt("Handle").Transform;
            });

    /// <summary>
    /// Makes one row of the Toggles table: a check box, a caption and the families the choice
    /// stands for, which may be several, as with Comparison's three. The box is 64 wide and centred
    /// 48 from the left edge, so it ends at 80 and the caption's inset of 90 clears it. Longer
    /// translations shrink from size 32 down to 20 to fit.
    /// </summary>
    private static Node FamilyToggle((string Name, string Term, Q[] Families) toggle) =>
        TemplateNodes.Ui(toggle.Name, ToggleSize)
            .Sprite("UI/panel_white", raycast: true)
            .Children(
                TemplateNodes.Ui("Box", new Vector2(64, 64), new Vector2(48, 0), new Vector2(0, 0.5f))
                    .Sprite("UI/button_round_grey")
                    .Children(TemplateNodes.Fill("Check", 10, 10, 10, 10).Sprite("Sprites/Icons/check")),
                TemplateNodes.Fill("Caption", 90, 8, 14, 8).Label("", 32, Palette.Ink, title: true, alignment: Alignment.MiddleLeft,
                    setup: l => { l.BestFit = true; l.MinSize = 20; l.MaxSize = 32; }).Term(toggle.Term))
            .With<SelectQuestionTypeController>(c => c.QuestionTypeList = toggle.Families)
            .With<Toggle>()
            .Bind<Toggle>((t, n) =>
            {
                // Ties the check mark to the toggle's state, so it must be set before the state is
                // chosen below.
                t.Graphic = n.Get<Image>("Box/Check");
                // Starts the family unselected without raising the change event, so building the
                // screen does not count as a player's choice.
                t.SetIsOnWithoutNotify(false);
            });
}
