/*
 * Keeps one small skeleton as two text constants and parses them into data on each Load call,
 * without touching the disk. The atlas is parsed first because the JSON's attachments look up
 * their regions in it by name. Tests elsewhere rely on the exact numbers, key times, entry order
 * and spacing, so an edit here moves their expected values.
 */
using Sumtopia.Engine.Animation.Skeletal;

namespace Sumtopia.Engine.Tests.Animation;

/// <summary>A body with an arm: enough bones, slots, skins and timelines to check every property.</summary>
public static class SkeletonFixture
{
    /// <summary>
    /// "arm" and "arm-red" have the same size, so changing the skin changes the region but not the
    /// quad's shape.
    /// </summary>
    public const string Atlas = """
        # two parts and a red variant of the arm
        page parts.png 64 32
        region body 0 0 32 32
        region arm 32 0 16 8
        region arm-red 48 0 16 8
        """;

    /// <summary>
    /// "wave" keys all five properties over 1 s, "lift" ends at its last key at 0.4 s, and "blink"
    /// states a duration well past its last key. "blink" has to stay third, since expected messages
    /// call it animations[2]. The "red" skin holds only the arm, so the body must come from
    /// "default".
    /// </summary>
    public const string Json = """
        {
          "format": "sumtopia-skeleton", "version": 1, "name": "dummy",
          "bones": [
            { "name": "root" },
            { "name": "body", "parent": "root", "pos": [0, 10] },
            { "name": "arm", "parent": "body", "pos": [10, 0], "rot": 0 }
          ],
          "slots": [
            { "name": "body", "bone": "body", "attachment": "body" },
            { "name": "arm", "bone": "arm", "attachment": "arm", "color": "#FFFFFFFF" }
          ],
          "skins": [
            { "name": "default", "attachments": [
              { "slot": "body", "name": "body" },
              { "slot": "arm", "name": "arm", "pos": [8, 0] },
              { "slot": "arm", "name": "fist", "region": "arm", "size": [4, 4] }
            ] },
            { "name": "red", "attachments": [ { "slot": "arm", "name": "arm", "region": "arm-red", "pos": [8, 0] } ] }
          ],
          "events": [ { "name": "splash", "int": 3 } ],
          "animations": [
            { "name": "wave", "timelines": [
                { "bone": "arm", "property": "rotate", "keys": [ { "t": 0, "v": 0 }, { "t": 1, "v": 90 } ] },
                { "bone": "arm", "property": "translate", "keys": [ { "t": 0, "v": [0, 0], "ease": "step" }, { "t": 0.5, "v": [4, 2] } ] },
                { "bone": "body", "property": "scale", "keys": [ { "t": 0, "v": [1, 1] }, { "t": 1, "v": [2, 3] } ] },
                { "slot": "arm", "property": "attachment", "keys": [ { "t": 0, "v": "arm" }, { "t": 0.75, "v": "fist" } ] },
                { "slot": "arm", "property": "color", "keys": [ { "t": 0, "v": "#FFFFFFFF" }, { "t": 1, "v": "#00000000" } ] }
              ],
              "events": [ { "t": 0.5, "name": "splash", "string": "half" } ] },
            { "name": "lift", "timelines": [
                { "bone": "arm", "property": "rotate", "keys": [ { "t": 0, "v": -45 }, { "t": 0.4, "v": -45 } ] } ] },
            { "name": "blink", "duration": 2, "timelines": [
                { "slot": "body", "property": "attachment", "keys": [ { "t": 0, "v": null }, { "t": 0.25, "v": "body" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The scale applies to lengths only; angles and scale factors keep their values.
    /// </summary>
    public static SkeletonData Load(float scale = 1f) => SkeletonJson.Read(Json, SkeletonAtlas.Parse(Atlas), scale);
}
