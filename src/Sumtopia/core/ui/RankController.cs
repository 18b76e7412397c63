using System.Globalization;
using System.Runtime.CompilerServices;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>
/// Follows the local player's place among the four scores of a match and plays a clip when it improves, another
/// on reaching the top. The newest one of the running game is <see cref="ins"/>.
/// </summary>
public sealed class RankController : Behaviour
{
    // One per game host: several games run side by side in a test process.
    private static readonly ConditionalWeakTable<GameHost, Holder> ByHost = new();
    private static readonly Holder Detached = new();

    private Holder holder = Detached;

    private sealed class Holder
    {
        public RankController? Value;
    }

    private static Holder CurrentHolder => GameHost.Current is { } host ? ByHost.GetValue(host, static _ => new Holder()) : Detached;

    /// <summary>The running game's rank controller, or none.</summary>
    public static RankController? ins => CurrentHolder.Value;

    private SoundManager? _soundManager;

    public AudioSource? src;

    /// <summary>0 = moved up a place, 1 = reached the top.</summary>
    public AudioClip[] upgrade_clips = [];

    /// <summary>Places in ascending score order: 3 is the best of four, 0 the worst.</summary>
    public int prevRank;
    public int currentRank;

    /// <summary>The four scores, the local player's first.</summary>
    public int[] int_scores = new int[4];

    public bool isTowerAttack;

    /// <summary>The tower mode's own and enemy team score labels (scene data).</summary>
    public Label? player_score;
    public Label? enemy_score;

    public bool isChecking;
    public int oldRank;

    public bool IsPlayingRankClip => src != null && src.IsPlaying;

    [Inject]
    public void Construct(SoundManager? soundManager = null) => _soundManager = soundManager;

    protected override void Awake()
    {
        holder = CurrentHolder;
        holder.Value = this;
    }

    protected override void Start()
    {
        prevRank = 0;
        currentRank = 0;
    }

    protected override void OnDestroy()
    {
        if (holder.Value == this) holder.Value = null;
    }

    protected override void Update()
    {
        if (isTowerAttack && !isChecking) TowerGameSound();
    }

    public void GetRankList1(IReadOnlyList<int> scores)
    {
        for (var i = 0; i < Math.Min(4, scores.Count); i++) int_scores[i] = scores[i];
        CheckRank();
    }

    /// <summary>Scores as texts; one that is not a number counts as 0.</summary>
    public void GetRankList1(IReadOnlyList<string> scores)
    {
        for (var i = 0; i < Math.Min(4, scores.Count); i++) int_scores[i] = ParseScore(scores[i]);
        CheckRank();
    }

    public void GetRankList1(IReadOnlyList<Label> scores) => GetRankList1(scores.Select(l => l.Text).ToList());

    /// <summary>Ties count as the lower place.</summary>
    public void CheckRank()
    {
        var mine = int_scores[0];
        Array.Sort(int_scores);
        currentRank = Array.IndexOf(int_scores, mine);
        if (prevRank < currentRank) UpdateRankSound();
        prevRank = currentRank;
    }

    public void UpdateRankSound()
    {
        if (!Config.isSound || src == null || src.IsPlaying) return;
        PlayClip(currentRank == 3 ? 1 : 0);
    }

    public void TowerGameSound()
    {
        isChecking = true;
        var own = ParseScore(player_score?.Text);
        var enemy = ParseScore(enemy_score?.Text);
        if (own > enemy) currentRank = 3;
        else if (own < enemy) currentRank = 0;
        if (prevRank < currentRank) UpdateRankSound();
        prevRank = currentRank;
        isChecking = false;
    }

    /// <summary>The racing place (3 = first); the next right answer counts as the second in a row.</summary>
    public void RacingSound(int rank)
    {
        if (IsPlayingRankClip) return;
        _soundManager?.ResetStreak();
        if (rank > oldRank && Config.isSound) PlayClip(rank == 3 ? 1 : 0);
        oldRank = rank;
    }

    public void PlayFirstPlaceSound()
    {
        if (src == null) return;
        if (src.IsPlaying) src.Stop();
        if (Config.isSound) PlayClip(1);
    }

    private void PlayClip(int index)
    {
        if (src != null && index < upgrade_clips.Length) src.PlayOneShot(upgrade_clips[index]);
    }

    private static int ParseScore(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
