/*
 * Runs the wall from loading to closing. Start reads the shipped list and sets up the
 * installed-app query, then a routine waits for the remote config before LoadWall filters and
 * orders the items, builds the first card and opens the view. From then on NextGame and PrevGame
 * go through InitAnim, which slides a card in and restarts the timer that calls NextGame again.
 * The shown flag and nextGameRoutine tie these paths together: a timer starts only while the wall
 * is shown, and the old one is stopped first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.InstalledApps;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>
/// The more-games wall: one animated card of another of our apps at a time, turning every few seconds or on the
/// arrows, opening the app's store page when pressed. Installed apps are left out, the rest ordered by weight.
/// </summary>
public sealed partial class CrossPromotionManager : Behaviour
{
    /// <summary>
    /// Appended straight to the persistent folder, hence the leading slash. Its first part has to
    /// equal DownloadZipResource.UnpackFolderName, or downloaded cards are not found.
    /// </summary>
    public const string moreGamesFolderPath = "/CrossPromotionAnim/CrossPromotion";
    /// <summary>
    /// Build refuses a skeleton that lacks either this animation or the action one.
    /// </summary>
    public const string _animIdle = "idle";
    public const string _animAction = "action";
    public const float OpenSeconds = 0.3f;
    public const float SlideDelay = 0.1f;
    public const float SlideSeconds = 0.5f;
    public const float CardScale = 0.01f;

    /// <summary>
    /// Name of the template NewCard instantiates; it must be registered before the first card is
    /// made.
    /// </summary>
    public string animPrefab = CardTemplateName;
    public Button BtnGame = null!, BtnClose = null!, BtnNext = null!, BtnPrev = null!, BtnLink = null!;
    public Node NextPos = null!, PrevPos = null!, CrossPromotionView = null!, AnimView = null!;
    /// <summary>
    /// The view's open position, local to its parent. Start takes it before LoadWall moves the view
    /// onto the button.
    /// </summary>
    public Vector3 ViewPos;

    /// <summary>
    /// Index into _itemPromotionalWalls, moved on as a slide begins, not when it ends.
    /// </summary>
    public int _currentAnimIndex;
    public List<ItemPromotionalWall> _itemPromotionalWalls = [];
    /// <summary>
    /// Follows the card on show and changes only when a slide has finished. It can be null when a
    /// card's skeleton could not be built, so its users check.
    /// </summary>
    public SkeletonGraphic? _currSkeleton;
    /// <summary>
    /// The shipped list; it decides which items may fall back on shipped art.
    /// </summary>
    public MoreGame? defaultMoregame;
    public IInstalledAppQuery? appInfo;
    /// <summary>
    /// The pending automatic turn, or null when none is waiting.
    /// </summary>
    public Routine? nextGameRoutine;

    private readonly ClickLog clickLog = new();
    private PromotionPlatform platform = null!;
    /// <summary>
    /// Turns false as soon as closing begins, while the view itself stays active for another 0.3
    /// seconds. A slide that ends in that time therefore starts no new timer.
    /// </summary>
    private bool shown;

    /// <summary>False until the wall has loaded its first card; stays false when the load stopped.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The wall is open, or opening (its timer may run).</summary>
    public bool IsShown => shown;

    public ActivityLog? activityLog => clickLog.activityLog;

    public void OpenView()
    {
        // Also ignores a press while the view is still shrinking, since it is deactivated only at
        // the end of that tween.
        if (CrossPromotionView.ActiveSelf) return;
        StopTimer();
        shown = true;
        // The arrows and the close button stay off until the view is fully open, so no turn or
        // close can be pressed during the tween.
        Utils.DisableButtons(BtnNext, BtnPrev, BtnClose);
        // above whatever the screen added after it (the tutorial hand)
        Node.SetAsLastSibling();
        CrossPromotionView.SetActive(true);
        var view = CrossPromotionView.Transform;
        Tween.Sequence()
            .Append(view.TweenScale(1f, OpenSeconds))
            .Join(view.TweenLocalMove(ViewPos, OpenSeconds))
            .OnComplete(() =>
            {
                Utils.EnableButtons(BtnNext, BtnPrev, BtnClose);
                // The action loops on track 1, apart from the idle that CloseView sets on track 0.
                _currSkeleton?.AnimationState?.SetAnimation(1, _animAction, true);
                StartTimer();
            });
    }

    public void CloseView()
    {
        // The wall only turns its cards while someone can see them.
        shown = false;
        StopTimer();
        var view = CrossPromotionView.Transform;
        // Shrinks the view into the button, the same pose LoadWall gives it, so the next opening
        // grows out of the button again.
        Tween.Sequence()
            .Append(view.TweenScale(0f, OpenSeconds))
            .Join(view.TweenMove(BtnGame.Transform.Position, OpenSeconds))
            .OnComplete(() =>
            {
                // Only now inactive, so the shrinking stays visible; from here on OpenView works
                // again.
                CrossPromotionView.SetActive(false);
                _currSkeleton?.AnimationState?.SetAnimation(0, _animIdle, true);
            });
    }

    /// <summary>
    /// Wraps at the end: with five cards, index 4 gives (4 + 1) % 5 = 0. The empty check also
    /// prevents a division by zero.
    /// </summary>
    public void NextGame()
    {
        if (_itemPromotionalWalls.Count == 0) return;
        _currentAnimIndex = (_currentAnimIndex + 1) % _itemPromotionalWalls.Count;
        InitAnim(_currentAnimIndex, false);
    }

    public void PrevGame()
    {
        if (_itemPromotionalWalls.Count == 0) return;
        // Wraps the other way: with five cards, index 0 goes to 4.
        _currentAnimIndex = _currentAnimIndex - 1 < 0 ? _itemPromotionalWalls.Count - 1 : _currentAnimIndex - 1;
        InitAnim(_currentAnimIndex, true);
    }

    /// <summary>
    /// Replaces the card on show with the one at index, which must lie inside the list. A reverse
    /// slide comes in from the left, a forward one from the right.
    /// </summary>
    public void InitAnim(int index, bool reverse)
    {
        Utils.DisableButtons(BtnNext, BtnPrev, BtnClose);
        Node? outgoing = null;
        // Read before the new card is made, because InstantiateAnim adds that card to the same
        // parent. The copied list can be walked while nodes are being destroyed.
        var cards = AnimView.Children.Where(c => !c.IsDestroyed).ToList();
        if (cards.Count > 0)
        {
            outgoing = cards[0];
            // Cards left over from an interrupted slide go now; the one on show leaves when the new one is in.
            foreach (var extra in cards.Skip(1)) Node.Destroy(extra);
        }

        var item = _itemPromotionalWalls[index];
        var card = InstantiateAnim(item);
        // Has to be read before the card is moved to its starting point below; it is where the
        // slide ends.
        var rest = card.Transform.LocalPosition + SlideOffset(item);
        // The show counts from the start of the slide. It lowers the stored weight but does not
        // reorder the list already in use.
        HandleShowGame(item.name);
        // The link changes at once, so a press during the slide opens the incoming app and not the
        // outgoing one.
        UpdateButtonLitener(item.name, item.downloadLink);
        // World positions are used because the markers sit under the card area, while the card
        // sits under the zoomed AnimView. Despite the names, a forward turn starts at PrevPos, 700
        // to the right, and a reverse one at NextPos.
        card.Transform.Position = (reverse ? NextPos : PrevPos).Transform.Position;
        card.Transform.LocalScale = Vector3.Zero;
        // No automatic turn may begin in the middle of a slide; the timer starts afresh when this
        // one ends.
        StopTimer();
        // Both tweens run from 0.1 to 0.6 seconds, so the completion below comes after 0.6
        // seconds.
        Tween.Sequence()
            .Insert(SlideDelay, card.Transform.TweenLocalMove(rest, SlideSeconds))
            .Insert(SlideDelay, card.Transform.TweenScale(1f, SlideSeconds))
            .OnComplete(() =>
            {
                if (outgoing != null) Node.Destroy(outgoing);
                Utils.EnableButtons(BtnNext, BtnPrev, BtnClose);
                _currSkeleton = card.GetComponent<SkeletonGraphic>();
                _currSkeleton?.AnimationState?.SetAnimation(1, _animAction, true);
                // Does nothing if the wall was closed during the slide.
                StartTimer();
            });
    }

    /// <summary>The filtered and ordered list, or null when the list cannot be read.</summary>
    public MoreGame? GetMoreGameDetails()
    {
        var list = PromotionRemoteConfig.Instance?.GetMoregameConfig();
        if (list == null) return null;
        var kept = new List<ItemPromotionalWall>();
        foreach (var item in list.Items)
        {
            // The item named "Icon" leads to the page of all apps. The link is written into the
            // list's own item, which the wall later reads when it sets up the button.
            item.downloadLink = item.name == "Icon" ? platform.AllAppsPage : platform.StorePage(item.downloadAndroid);
            bool installed;
            try
            {
                // Start sets appInfo before it starts the routine that leads here.
                installed = appInfo!.CheckApps(item.downloadAndroid);
            }
            catch (Exception e) when (e is InstalledAppQueryException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[CrossPromotion] could not ask whether {item.downloadAndroid} is installed: {e.Message}");
                // An unanswered question counts as not installed, so the item stays if it has art.
                if (AnimAvailable(item)) kept.Add(item);
                continue;
            }
            Log.Info("App " + item.downloadAndroid + " has status: " + (installed ? "Installed" : "Not Installed") + " ");
            // An installed app is dropped from the wall and reported to the click log, which may
            // hold earlier clicks on it.
            if (installed) clickLog.CheckInstalled(item.name);
            else if (AnimAvailable(item)) kept.Add(item);
        }

        // A new list object keeps the fetched list's membership and order unchanged, though the
        // items are shared. Version and config go along because Init reads both.
        var filtered = new MoreGame { version = list.version, config = list.config, English = new LanguageConfig { items = kept } };
        var weights = CrossPromotionWeightManager.Instance;
        // Must come before GetWeight, as a newer list version replaces the weight records.
        weights?.Init(filtered);
        var weighted = kept.Select(item =>
        {
            // Falls back to the start weight when there is no manager or no record. An app that
            // was installed at the last reset has no record, for instance, because Init only sees
            // the kept items.
            var weight = weights?.GetWeight(item.name) ?? CrossPromotionWeightManager.intNull;
            if (weight == CrossPromotionWeightManager.intNull) weight = item.startWeight;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CrossPromotion] itemName: {0} , weight: {1}", item.name, weight));
            return (item, weight);
        }).ToList();
        // OrderByDescending is stable: equal weights keep the list's order.
        filtered.English.items = [.. weighted.OrderByDescending(w => w.weight).Select(w => w.item)];
        return filtered;
    }

    /// <summary>
    /// True only when image, skeleton and atlas are all there; a partial set counts as missing.
    /// </summary>
    public bool AnimResourceExist(ItemPromotionalWall item) => File.Exists(DownloadedBase(item) + ".png")
        && File.Exists(DownloadedBase(item) + ".json") && File.Exists(DownloadedBase(item) + ".atlas.txt");

    /// <summary>
    /// Compares with the shipped list by exact name, including case, and does not look for the
    /// files themselves.
    /// </summary>
    public bool DefaultHasAnim(ItemPromotionalWall item) => defaultMoregame?.Items.Any(d => d.anim == item.anim) == true;

    /// <summary>
    /// Prefers the downloaded files, so an unpacked archive overrides shipped art of the same name.
    /// File names are looked up in lower case.
    /// </summary>
    public Node InstantiateAnim(ItemPromotionalWall item)
    {
        var a = item.anim.ToLowerInvariant();
        var folder = PersistentFolder + moreGamesFolderPath;
        if (File.Exists(folder + "/" + a + ".png") && File.Exists(folder + "/" + a + ".json") && File.Exists(folder + "/" + a + ".atlas.txt"))
            return CreateAnim(item, folder + "/" + a + ".png", a, folder + "/" + a + ".atlas.txt", folder + "/" + a + ".json");
        return CreateDefaultAnim(item, a);
    }

    public Node CreateAnim(ItemPromotionalWall item, string imagePath, string animName, string atlasPath, string skeletonPath)
    {
        var card = NewCard(item);
        try
        {
            Build(card, Utils.LoadTextureFromFile(imagePath), animName, Utils.LoadTextAssetFromFile(atlasPath), Utils.LoadTextAssetFromFile(skeletonPath));
            return card;
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            Log.Warning($"[CrossPromotion] downloaded card '{animName}' refused, using the shipped one: {e.Message}");
        }
        // The refused card is removed before the shipped one is made, so no half-built card
        // remains beside it.
        Node.Destroy(card);
        return CreateDefaultAnim(item, animName);
    }

    /// <summary>
    /// Returns a card even when building fails, so a slide can still complete; that card may have
    /// no skeleton.
    /// </summary>
    public Node CreateDefaultAnim(ItemPromotionalWall item, string animName)
    {
        var card = NewCard(item);
        var path = Consts.DefaultAnimFolderLocation + "/" + animName;
        try
        {
            // The texture is read as a file under the resource root, with its extension, while the
            // two texts are loaded by resource name without their last extension.
            var png = Path.Combine(Engine.Resources.Root, path + ".png");
            Build(card, Utils.LoadTextureFromFile(png), animName, Engine.Resources.LoadText(path + ".atlas"), Engine.Resources.LoadText(path));
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            Log.Error($"[CrossPromotion] card '{animName}' could not be built: {e.Message}");
        }
        return card;
    }

    public void UpdateButtonLitener(string gameName, string link)
    {
        // Drops the previous card's listener; otherwise one press would open both apps.
        BtnLink.OnClick.RemoveAllListeners();
        BtnLink.OnClick.AddListener(() =>
        {
            // Recorded before the connection check, so a press while offline still counts as a
            // click.
            HandleClickGame(gameName);
            if (Utils.CheckIfInternet()) platform.Links.Open(link);
            else Log.Info("No internet connection.");
        });
    }

    public void HandleShowGame(string gameName)
    {
        Log.Info("[Analytic] Handle show game: " + gameName);
        CrossPromotionWeightManager.Instance?.ShowGame(gameName);
        QuillAnalytics.GetInstance().LogEvent(gameName + "_MG_SHOW");
    }

    public void HandleClickGame(string gameName)
    {
        Log.Info("[Analytic] Handle click game: " + gameName);
        CrossPromotionWeightManager.Instance?.ClickGame(gameName);
        // Adds to the log that GetMoreGameDetails consults once the app is found installed.
        AddClickedApp(gameName);
        QuillAnalytics.GetInstance().LogEvent(gameName + "_MG_CLICK");
    }

    public void AddClickedApp(string gameName) => clickLog.AddClickedApp(gameName);

    public static void HandleInstallAfterClick(string gameName, int clickCount) => ClickLog.HandleInstallAfterClick(gameName, clickCount);

    protected override void Awake() => platform = PromotionPlatform.For(GameHost.Current);

    /// <summary>
    /// Clicks are read on enabling and written back on disabling, so they outlast this component.
    /// </summary>
    protected override void OnEnable() => clickLog.Load();

    protected override void OnDisable() => clickLog.Save();

    protected override void Start()
    {
        defaultMoregame = MoreGameReader.Parse(PromotionRemoteConfig.GetDefaultConfig(), Consts.DefaultMoregameFileLocation);
        Log.Info("Default Moregame version:" + (defaultMoregame?.version ?? 0).ToString(CultureInfo.InvariantCulture));
        ViewPos = CrossPromotionView.Transform.LocalPosition;
        appInfo = platform.InstalledApps();
        appInfo.Initilized();
        StartRoutine(LoadRoutine());
    }

    /// <summary>
    /// Waits without a time limit. Until the remote config is ready the buttons have no listeners
    /// and IsLoaded stays false.
    /// </summary>
    private IEnumerator LoadRoutine()
    {
        yield return new WaitUntil(() => PromotionRemoteConfig.Instance?.Initialized == true);
        LoadWall();
    }

    private void LoadWall()
    {
        // Puts the view into its closed pose. It must be inactive, or the OpenView call at the end
        // would return at once.
        CrossPromotionView.SetActive(false);
        CrossPromotionView.Transform.LocalScale = Vector3.Zero;
        CrossPromotionView.Transform.Position = BtnGame.Transform.Position;

        var list = GetMoreGameDetails();
        // Five when the list carries no config. With eight items kept and a count of 5, the five
        // heaviest remain; zero or less leaves the wall closed.
        var count = list?.config?.numberOfShownItems ?? 5;
        _itemPromotionalWalls = list == null ? [] : [.. list.Items.Take(Math.Max(0, count))];
        if (_itemPromotionalWalls.Count == 0)
        {
            // Nothing to show: the button that would open an empty wall does nothing.
            Log.Warning("[CrossPromotion] no promotion item to show; the wall stays closed");
            BtnGame.Interactable = false;
            return;
        }

        BtnGame.OnClick.AddListener(OpenView);
        BtnClose.OnClick.AddListener(CloseView);
        BtnNext.OnClick.AddListener(NextGame);
        BtnPrev.OnClick.AddListener(PrevGame);

        var first = _itemPromotionalWalls[0];
        // The first card is placed directly, without a slide, but counts as a show and sets the
        // link just as InitAnim does.
        var card = InstantiateAnim(first);
        card.Transform.LocalPosition = FirstOffset(first);
        HandleShowGame(first.name);
        UpdateButtonLitener(first.name, first.downloadLink);
        _currSkeleton = card.GetComponent<SkeletonGraphic>();
        IsLoaded = true;
        // Comes last, because opening plays the action on _currSkeleton and starts the timer.
        OpenView();
    }

    private bool AnimAvailable(ItemPromotionalWall item) => AnimResourceExist(item) || DefaultHasAnim(item);

    private static string PersistentFolder => DownloadZipResource.PersistentFolder;

    private static string DownloadedBase(ItemPromotionalWall item) =>
        PersistentFolder + moreGamesFolderPath + "/" + item.anim.ToLowerInvariant();

    private Node NewCard(ItemPromotionalWall item)
    {
        var card = Templates.Instantiate(animPrefab, AnimView);
        card.Name = item.name;
        return card;
    }

    private static void Build(Node card, Texture? texture, string animName, string atlasText, string skeletonJson)
    {
        // A missing texture is only a warning; bad skeleton data throws and leads to the caller's
        // fallback.
        if (texture == null) Log.Warning($"[CrossPromotion] card '{animName}' has no texture; it draws untextured");
        else texture.Name = animName;
        var data = SkeletonJson.Read(skeletonJson, SkeletonAtlas.Parse(atlasText, texture), CardScale);
        // Checked before the graphic is added, so a refused card does not receive one here.
        foreach (var name in new[] { _animIdle, _animAction })
            if (data.FindAnimation(name) == null) throw new SkeletonFormatException($"skeleton '{animName}' has no animation '{name}'");
        var graphic = card.GetComponent<SkeletonGraphic>() ?? card.AddComponent<SkeletonGraphic>();
        graphic.OverrideTexture = texture;
        graphic.Initialize(data, _animIdle, true);
    }

    /// <summary>
    /// The failures a card may survive: unreadable or malformed files. Other exceptions pass
    /// through to the caller.
    /// </summary>
    private static bool IsLoadFailure(Exception e) =>
        e is SkeletonFormatException or IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException;

    private void StartTimer()
    {
        // Stopping first keeps at most one turn pending.
        StopTimer();
        if (shown) nextGameRoutine = StartRoutine(NextGameTimer());
    }

    private void StopTimer()
    {
        if (nextGameRoutine != null) StopRoutine(nextGameRoutine);
        nextGameRoutine = null;
    }

    private IEnumerator NextGameTimer()
    {
        yield return new WaitForSeconds(PromotionRemoteConfig.Instance?.GetAnimShowTime() ?? Consts.DefaultAnimShowTime);
        // Cleared before NextGame because InitAnim calls StopTimer, which would otherwise stop the
        // very routine that is running.
        nextGameRoutine = null;
        NextGame();
    }
}
