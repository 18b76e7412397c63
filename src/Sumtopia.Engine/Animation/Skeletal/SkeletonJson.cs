/*
 * Turns skeleton JSON text into a SkeletonData whose names are already resolved. Read checks the
 * scale, the format name and the version, then hands the root object to a Reader made for that one
 * call. The Reader gathers bones, slots, skins, events and animations in that order, because later
 * sections look up names from earlier ones. Static helpers read the single values, and a path such
 * as bones[3] is passed down so that an error can say where it arose. Content that breaks a rule
 * ends the read with a SkeletonFormatException, with no partial result.
 */
using System.Numerics;
using System.Text.Json;
using Sumtopia.Engine.Rendering;
using static System.FormattableString;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>
/// Reads the skeleton JSON (docs/skeleton-format.md). <c>scale</c> multiplies every length: bone and attachment
/// positions, attachment sizes and translate keys.
/// </summary>
public static class SkeletonJson
{
    public const string FormatName = "sumtopia-skeleton";
    public const int FormatVersion = 1;

    /// <summary>The shortest animation with a length; 0 is a still pose.</summary>
    public const float MinDuration = 0.001f;

    public static SkeletonData Read(string json, SkeletonAtlas atlas, float scale = 1f)
    {
        // Written as a negation so that NaN, which fails every comparison, is rejected along with
        // 0 and negative values.
        if (!(scale > 0f)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be above 0");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SkeletonFormatException($"skeleton: not JSON ({e.Message})", e);
        }
        // Elements can be read only while the document is open, so the whole read happens inside
        // this block; the results keep strings and numbers, not elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException("skeleton: the top level must be an object");
            var format = OptString(root, "format");
            if (format != FormatName) throw new SkeletonFormatException($"skeleton: \"format\" must be \"{FormatName}\", not \"{format}\"");
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number)
                throw new SkeletonFormatException(Invariant($"skeleton: \"version\" must be the number {FormatVersion}"));
            // A number that is not a 32-bit integer, such as 1.5, becomes 0 here and is then
            // refused as version 0.
            var version = ver.TryGetInt32(out var v) ? v : 0;
            if (version != FormatVersion) throw new SkeletonFormatException(Invariant($"skeleton: version {version} is not supported (expected {FormatVersion})"));
            var reader = new Reader(atlas, scale);
            return reader.ReadAll(root);
        }
    }

    private sealed class Reader(SkeletonAtlas atlas, float scale)
    {
        /// <summary>
        /// A bone's or slot's place in these lists is its index, which timelines and skins use to
        /// refer to it, so entries must not be reordered or removed. Names are compared by exact
        /// case throughout.
        /// </summary>
        private readonly List<BoneData> bones = [];
        private readonly List<SlotData> slots = [];
        private readonly Dictionary<string, SkeletonSkin> skins = new(StringComparer.Ordinal);
        private readonly Dictionary<string, EventData> events = new(StringComparer.Ordinal);
        private readonly Dictionary<string, SkeletonAnimationData> animations = new(StringComparer.Ordinal);

        public SkeletonData ReadAll(JsonElement root)
        {
            // The order of these calls matters: slots need bones, skins need slots, and animations
            // need bones, slots, skins and events.
            foreach (var (b, i) in Items(root, "bones")) ReadBone(b, Invariant($"bones[{i}]"));
            if (bones.Count == 0) throw new SkeletonFormatException("skeleton: \"bones\" needs at least the root bone");
            foreach (var (s, i) in Items(root, "slots")) ReadSlot(s, Invariant($"slots[{i}]"));
            foreach (var (s, i) in Items(root, "skins")) ReadSkin(s, Invariant($"skins[{i}]"));
            foreach (var (e, i) in Items(root, "events")) ReadEventData(e, Invariant($"events[{i}]"));
            foreach (var (a, i) in Items(root, "animations")) ReadAnimation(a, Invariant($"animations[{i}]"));
            // Slots are read before skins, so their setup attachments can be checked only now. One
            // skin having the name is enough, as the skin in use is chosen later.
            foreach (var slot in slots)
                if (slot.AttachmentName is { } name && !skins.Values.Any(s => s.Get(slot.Index, name) != null))
                    throw new SkeletonFormatException($"skeleton: slot '{slot.Name}' shows attachment '{name}', which no skin has");
            return new SkeletonData(OptString(root, "name") ?? "", bones, slots, skins, events, animations, atlas);
        }

        private void ReadBone(JsonElement e, string at)
        {
            var name = ReqString(e, "name", at);
            BoneData? parent = null;
            // Searching the bones read so far puts each parent before its children and rules out
            // cycles: a bone that names itself or a later bone is not found. The first bone has
            // nothing to find, so it must be the root.
            if (OptString(e, "parent") is { } parentName)
                parent = bones.Find(b => b.Name == parentName) ?? throw Fail(at, $"parent '{parentName}' is not an earlier bone");
            else if (bones.Count > 0) throw Fail(at, "only the first bone may lack a parent");
            if (bones.Exists(b => b.Name == name)) throw Fail(at, $"bone '{name}' is defined twice");
            // Positions are lengths and take the import scale: [10, 20] at 0.01 becomes (0.1,
            // 0.2). Rotation and the bone's own scale factors stay as written.
            var pos = Vec(e, "pos", Vector2.Zero, at) * scale;
            var s = Vec(e, "scale", Vector2.One, at);
            bones.Add(new BoneData(bones.Count, name, parent) { X = pos.X, Y = pos.Y, Rotation = Num(e, "rot", 0f, at), ScaleX = s.X, ScaleY = s.Y });
        }

        private void ReadSlot(JsonElement e, string at)
        {
            var name = ReqString(e, "name", at);
            if (slots.Exists(s => s.Name == name)) throw Fail(at, $"slot '{name}' is defined twice");
            var bone = FindBone(ReqString(e, "bone", at), at);
            // Count before the add is the new slot's index, so file order becomes slot order,
            // which is also the drawing order.
            slots.Add(new SlotData(slots.Count, name, bone) { AttachmentName = OptString(e, "attachment"), Color = ColorOf(e, "color", Color.White, at) });
        }

        private void ReadSkin(JsonElement e, string at)
        {
            var skin = new SkeletonSkin(ReqString(e, "name", at));
            // Registered before its attachments are read, so a repeated skin name fails at once;
            // the dictionary holds the same object that the loop fills.
            if (!skins.TryAdd(skin.Name, skin)) throw Fail(at, $"skin '{skin.Name}' is defined twice");
            foreach (var (a, i) in Items(e, "attachments"))
            {
                var where = Invariant($"{at}.attachments[{i}]");
                var slot = FindSlot(ReqString(a, "slot", where), where);
                var name = ReqString(a, "name", where);
                // The attachment name doubles as the region name unless "region" is given, which
                // lets several attachments share one picture.
                var regionName = OptString(a, "region") ?? name;
                var region = atlas.FindRegion(regionName) ?? throw Fail(where, $"the atlas has no region '{regionName}'");
                var pos = Vec(a, "pos", Vector2.Zero, where) * scale;
                var s = Vec(a, "scale", Vector2.One, where);
                // The import scale applies to the fallback as well: a 200 by 100 region without
                // "size" at scale 0.01 becomes 2 by 1.
                var size = Vec(a, "size", new Vector2(region.Width, region.Height), where) * scale;
                skin.Add(slot.Index, new RegionAttachment(name, region)
                {
                    X = pos.X, Y = pos.Y, Rotation = Num(a, "rot", 0f, where), ScaleX = s.X, ScaleY = s.Y,
                    Width = size.X, Height = size.Y, Color = ColorOf(a, "color", Color.White, where),
                });
            }
        }

        private void ReadEventData(JsonElement e, string at)
        {
            // These values are defaults: an event key that leaves out "int", "float" or "string"
            // takes the one declared here. A fractional "int" is cut towards zero, so 2.9 gives 2.
            var data = new EventData(ReqString(e, "name", at))
            {
                Int = (int)Num(e, "int", 0f, at), Float = Num(e, "float", 0f, at), String = OptString(e, "string") ?? "",
            };
            if (!events.TryAdd(data.Name, data)) throw Fail(at, $"event '{data.Name}' is defined twice");
        }

        private void ReadAnimation(JsonElement e, string at)
        {
            var name = ReqString(e, "name", at);
            var timelines = new List<SkeletonTimeline>();
            var duration = 0f;
            foreach (var (t, i) in Items(e, "timelines"))
            {
                var timeline = ReadTimeline(t, Invariant($"{at}.timelines[{i}]"));
                timelines.Add(timeline);
                // Without an explicit "duration" the length is the latest key of any kind:
                // timelines ending at 0.5 and 0.8 with an event at 1.2 give 1.2.
                duration = MathF.Max(duration, timeline.Duration);
            }
            var keys = new List<SkeletonEvent>();
            foreach (var (k, i) in Items(e, "events"))
            {
                var where = Invariant($"{at}.events[{i}]");
                var evName = ReqString(k, "name", where);
                var data = events.GetValueOrDefault(evName) ?? throw Fail(where, $"event '{evName}' is not declared in \"events\"");
                var time = Time(k, where);
                keys.Add(new SkeletonEvent(time, data, (int)Num(k, "int", data.Int, where), Num(k, "float", data.Float, where),
                    OptString(k, "string") ?? data.String));
                duration = MathF.Max(duration, time);
            }
            // Event keys may be listed in any order, unlike timeline keys, which must already be
            // sorted. Events that share a time have no promised order after this sort.
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            // An explicit value replaces the computed one, whether longer, to hold the last pose,
            // or shorter.
            if (e.TryGetProperty("duration", out _)) duration = Num(e, "duration", duration, at);
            // Shorter loops would report more passes a frame than can be counted.
            if (duration < 0f || (duration > 0f && duration < MinDuration)) throw Fail(at, "duration must be 0 or at least 0.001 s");
            if (!animations.TryAdd(name, new SkeletonAnimationData(name, timelines, keys, duration)))
                throw Fail(at, $"animation '{name}' is defined twice");
        }

        /// <summary>
        /// Reads times and eases first, as the properties share them, then the values in the form
        /// that the property calls for.
        /// </summary>
        private SkeletonTimeline ReadTimeline(JsonElement t, string at)
        {
            var property = ReqString(t, "property", at);
            var keys = Items(t, "keys").ToList();
            if (keys.Count == 0) throw Fail(at, "a timeline needs at least one key");
            var times = new float[keys.Count];
            var eases = new KeyEase[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                var where = Invariant($"{at}.keys[{i}]");
                times[i] = Time(keys[i].Item1, where);
                // Equal times are allowed and make a jump: with keys at 0, 1, 1 and 2, sampling at
                // exactly 1 already gives the third key.
                if (i > 0 && times[i] < times[i - 1]) throw Fail(where, "key times must not decrease");
                // The ease shapes the stretch from this key to the next, so the last key's ease
                // has no effect on the result. A missing ease means linear.
                eases[i] = OptString(keys[i].Item1, "ease") switch
                {
                    null or "linear" => KeyEase.Linear,
                    "step" => KeyEase.Step,
                    "smooth" => KeyEase.Smooth,
                    var other => throw Fail(where, $"unknown ease '{other}' (linear, step, smooth)"),
                };
            }
            // Checks only that "v" is there; each case below checks its type. A JSON null counts
            // as present, which is how an attachment key can hide its slot.
            JsonElement Value(int i) => keys[i].Item1.TryGetProperty("v", out var v) ? v : throw Fail(Invariant($"{at}.keys[{i}]"), "missing \"v\"");
            switch (property)
            {
                case "rotate":
                case "translate":
                case "scale":
                {
                    var bone = FindBone(ReqString(t, "bone", at), at);
                    if (property == "rotate")
                    {
                        var values = new float[keys.Count];
                        for (var i = 0; i < values.Length; i++) values[i] = NumberOf(Value(i), Invariant($"{at}.keys[{i}].v"));
                        return new RotateTimeline(bone.Index, times, values, eases);
                    }
                    var vecs = new Vector2[keys.Count];
                    for (var i = 0; i < vecs.Length; i++) vecs[i] = VecOf(Value(i), Invariant($"{at}.keys[{i}].v"));
                    if (property == "translate")
                    {
                        // Translate values are lengths and take the import scale, while scale keys
                        // are plain factors and go through unchanged.
                        for (var i = 0; i < vecs.Length; i++) vecs[i] *= scale;
                        return new TranslateTimeline(bone.Index, times, vecs, eases);
                    }
                    return new ScaleTimeline(bone.Index, times, vecs, eases);
                }
                case "attachment":
                {
                    var slot = FindSlot(ReqString(t, "slot", at), at);
                    var names = new string?[keys.Count];
                    for (var i = 0; i < names.Length; i++)
                    {
                        var v = Value(i);
                        names[i] = v.ValueKind switch
                        {
                            JsonValueKind.Null => null,
                            JsonValueKind.String => v.GetString(),
                            _ => throw Fail(Invariant($"{at}.keys[{i}].v"), "expected an attachment name or null"),
                        };
                        // Names are checked against all skins because the same animation can play
                        // with any of them; a null name has nothing to look up.
                        if (names[i] is { } n && !skins.Values.Any(s => s.Get(slot.Index, n) != null))
                            throw Fail(Invariant($"{at}.keys[{i}]"), $"no skin has attachment '{n}' for slot '{slot.Name}'");
                    }
                    // Attachments switch rather than blend, so the eases, though checked above,
                    // are not passed on.
                    return new AttachmentTimeline(slot.Index, times, names);
                }
                case "color":
                {
                    var slot = FindSlot(ReqString(t, "slot", at), at);
                    var colors = new Color[keys.Count];
                    for (var i = 0; i < colors.Length; i++)
                    {
                        var v = Value(i);
                        if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out colors[i]))
                            throw Fail(Invariant($"{at}.keys[{i}].v"), "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                    }
                    return new ColorTimeline(slot.Index, times, colors, eases);
                }
                default:
                    throw Fail(at, $"unknown property '{property}' (rotate, translate, scale, attachment, color)");
            }
        }

        private BoneData FindBone(string name, string at) => bones.Find(b => b.Name == name) ?? throw Fail(at, $"no bone '{name}'");

        private SlotData FindSlot(string name, string at) => slots.Find(s => s.Name == name) ?? throw Fail(at, $"no slot '{name}'");

        /// <summary>
        /// A missing "t" reads as 0, so the first key can leave it out, but a key that follows a
        /// later time cannot.
        /// </summary>
        private static float Time(JsonElement e, string at)
        {
            var t = Num(e, "t", 0f, at);
            return t >= 0f && float.IsFinite(t) ? t : throw Fail(at, "\"t\" must be a time of 0 or more seconds");
        }
    }

    /// <summary>
    /// A missing or null array yields nothing, which makes the sections optional here; callers that
    /// need an entry check for that themselves. Being an iterator, it raises its errors during the
    /// loop, after earlier items have been handled.
    /// </summary>
    private static IEnumerable<(JsonElement, int)> Items(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var arr) || arr.ValueKind == JsonValueKind.Null) yield break;
        if (arr.ValueKind != JsonValueKind.Array) throw new SkeletonFormatException($"skeleton: \"{name}\" must be an array");
        var i = 0;
        foreach (var item in arr.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException(Invariant($"skeleton: {name}[{i}] must be an object"));
            yield return (item, i++);
        }
    }

    /// <summary>
    /// A value of another type counts as absent, so "ease": 3 reads as linear, whereas the number,
    /// vector and colour helpers reject a wrong type.
    /// </summary>
    private static string? OptString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string ReqString(JsonElement e, string name, string at) =>
        OptString(e, name) is { Length: > 0 } s ? s : throw Fail(at, $"missing \"{name}\"");

    /// <summary>
    /// Only a missing property gives the fallback; "rot": null is present and fails as not a
    /// number.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback, string at) =>
        e.TryGetProperty(name, out var v) ? NumberOf(v, $"{at}.{name}") : fallback;

    /// <summary>
    /// The finite check catches numbers too large for a float, such as 1e99, which GetSingle
    /// returns as infinity.
    /// </summary>
    private static float NumberOf(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Fail(at, "expected a number");

    private static Vector2 Vec(JsonElement e, string name, Vector2 fallback, string at) =>
        e.TryGetProperty(name, out var v) ? VecOf(v, $"{at}.{name}") : fallback;

    private static Vector2 VecOf(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Fail(at, "expected [x, y]");
        return new Vector2(NumberOf(v[0], at), NumberOf(v[1], at));
    }

    private static Color ColorOf(JsonElement e, string name, Color fallback, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)
            ? c : throw Fail($"{at}.{name}", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions and the compiler sees that the path ends.
    /// </summary>
    private static SkeletonFormatException Fail(string at, string what) => new($"skeleton {at}: {what}");
}
