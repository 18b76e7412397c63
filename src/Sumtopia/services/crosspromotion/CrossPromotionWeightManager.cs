/*
 * Keeps one weight record per app in memory and as JSON in the key-value store. Awake claims the
 * shared slot and loads the stored records; Init then takes the list's config and, for a first or
 * newer list, rebuilds the records from the start weights. ShowGame and ClickGame lower a record
 * by amounts from that config and save at once, so Init should run before them.
 */
using System.Text.Json;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>The per-app weights that order the wall; each show and click lowers them, a newer list resets them.</summary>
public sealed class CrossPromotionWeightManager : Behaviour
{
    /// <summary>
    /// Returned for an app without a record; the wall then uses the item's start weight.
    /// </summary>
    public const int intNull = -99999;
    public const string WeightKey = "CROSS_PROMOTION_WEIGHT";
    public const string InitKey = "CROSS_PROMOTION_INIT";
    public const string VersionKey = "CROSS_PROMOTION_VERSION";

    private PromotionState state = PromotionState.Current;
    /// <summary>
    /// Until Init brings a config the reductions are zero, so shows and clicks leave the weights as
    /// they are.
    /// </summary>
    private CrossPromotionConfig _crossPromotionConfig = new() { numberOfShownItems = 0 };
    private CrossPromotionWeightWrapper _crossPromotionWeightWrapper = new();

    public static CrossPromotionWeightManager? Instance => PromotionState.Current.Weights;

    private static IKeyValueStore Store => Config.Store;

    public void Init(MoreGame moregame)
    {
        if (moregame.config != null) _crossPromotionConfig = moregame.config;
        // The config above is taken on every call, the weights only on the first or for a higher
        // version. With version 3 stored, a list of version 3 keeps the weights and version 4
        // resets them all.
        if (Store.GetInt(InitKey, 0) != 0 && Store.GetInt(VersionKey, 1) >= moregame.version) return;
        _crossPromotionWeightWrapper = ToCrossPromotionWeights(moregame);
        // Not flushed here, so that weights, flag and version go out together with the Save below.
        SaveCrossPromotionWeights(flush: false);
        Store.SetInt(InitKey, 1);
        Store.SetInt(VersionKey, moregame.version);
        Store.Save();
    }

    public int GetWeight(string gameName) => Find(gameName)?.Weight ?? intNull;

    public void ShowGame(string gameName)
    {
        if (Find(gameName) is not { } record) return;
        record.Weight -= _crossPromotionConfig.showWeightToReduce;
        record.ConsecutiveShownTime += 1;
        // With a limit of 3, the fourth show makes the count 4, takes the extra cut and starts
        // again at 0. Shows of other apps do not reset the count.
        if (record.ConsecutiveShownTime > _crossPromotionConfig.consecutiveShowTimeToMassReduce)
        {
            record.Weight -= _crossPromotionConfig.consecutiveShowWeightToReduce;
            record.ConsecutiveShownTime = 0;
        }
        SaveCrossPromotionWeights();
    }

    public void ClickGame(string gameName)
    {
        // An unknown app is ignored. A click leaves the show count alone.
        if (Find(gameName) is not { } record) return;
        record.Weight -= _crossPromotionConfig.clickWeightToReduce;
        SaveCrossPromotionWeights();
    }

    public CrossPromotionWeightWrapper GetCrossPromotionWeights()
    {
        var text = Store.GetString(WeightKey, "");
        if (text.Length == 0) return new CrossPromotionWeightWrapper();
        try
        {
            var wrapper = JsonSerializer.Deserialize<CrossPromotionWeightWrapper>(text, PlainJson.Options) ?? new CrossPromotionWeightWrapper();
            // Stored JSON may hold a null list or null entries, on which Find would fail.
            wrapper.crossPromotionWeights = [.. (wrapper.crossPromotionWeights ?? []).Where(w => w != null)];
            return wrapper;
        }
        catch (JsonException e)
        {
            Log.Warning($"[CrossPromotion] stored weights could not be read, starting without them: {e.Message}");
            return new CrossPromotionWeightWrapper();
        }
    }

    public void SaveCrossPromotionWeights() => SaveCrossPromotionWeights(flush: true);

    public static CrossPromotionWeightWrapper ToCrossPromotionWeights(MoreGame moregame) => new()
    {
        crossPromotionWeights = [.. moregame.Items.Select(item => new CrossPromotionWeight { GameName = item.name, Weight = item.startWeight })],
    };

    public void LogCrossPromotionWeight(List<CrossPromotionWeight> list)
    {
    }

    protected override void Awake()
    {
        state = PromotionState.Current;
        // The stored weights are loaded only when the claim succeeds; otherwise the records stay
        // empty.
        if (PromotionState.Claim(ref state.Weights, this)) _crossPromotionWeightWrapper = GetCrossPromotionWeights();
    }

    protected override void OnDestroy()
    {
        // Gives up the slot only if this instance still holds it, in the state object taken in
        // Awake.
        if (state.Weights == this) state.Weights = null;
    }

    private CrossPromotionWeight? Find(string gameName) =>
        _crossPromotionWeightWrapper.crossPromotionWeights.FirstOrDefault(w => w.GameName == gameName);

    private void SaveCrossPromotionWeights(bool flush)
    {
        Store.SetString(WeightKey, JsonSerializer.Serialize(_crossPromotionWeightWrapper, PlainJson.Options));
        if (flush) Store.Save();
    }
}
