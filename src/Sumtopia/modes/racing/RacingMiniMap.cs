using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The mini map: a strip of road that scrolls under the local car's marker, one marker per lane showing its car, and
/// the finish at the top. Other cars are drawn at their gap to the local car, squeezed when the field spreads out.
/// Its y points up.
/// </summary>
public sealed partial class RacingMiniMap : Behaviour
{
    /// <summary>Car markers by lane; [1] is the local car's.</summary>
    public RectTransform[] listPlayer_MiniMaps = [];

    public RectTransform? roadMap;
    public float sumDistanceMap;
    public float rateRoadMap_RacingMap = 1f;

    /// <summary>Cars the local car is clearly ahead of, 0..3 (3: first).</summary>
    public int curLocalPlayerRank;

    public void InitDisMap(float racingDistance)
    {
        sumDistanceMap = RaceTrack.DrivingDistance(racingDistance);
        rateRoadMap_RacingMap = MapLength / sumDistanceMap;
    }

    /// <summary>Shows the car of the lane's seat on its marker.</summary>
    public void ShowCar(int lane, string spritePath)
    {
        if (lane < 0 || lane >= listPlayer_MiniMaps.Length) return;
        if (listPlayer_MiniMaps[lane].Node.GetComponent<Image>() is { } image) image.Sprite = CoreAssets.Sprite(spritePath);
    }

    /// <summary>Moves the markers and the strip for this frame; <paramref name="cars"/> in seat order, the local one among them.</summary>
    public int UpdateMiniMap(PlayerController local, IReadOnlyList<PlayerController> cars)
    {
        var s = sumDistanceMap;
        var r = rateRoadMap_RacingMap;
        var localX = local.Transform.Position.X;
        var d = RaceTrack.StartX - localX;

        var own = listPlayer_MiniMaps[1];
        var y = own.AnchoredPosition.Y;
        if (y < 0f) y = d * r - MarkerRise;
        else if (d < StripEnd * s)
        {
            y = 0f;
            if (roadMap != null) SetY(roadMap, -(r * (d - StripStart * s)));
        }
        else if (d > StripEnd * s) y = local.IsFinish ? MarkerRise : (d - StripEnd * s) * r;
        SetY(own, y);

        var farthest = 0f;
        for (var i = 0; i < cars.Count; i++)
            if (cars[i] != local) farthest = MathF.Max(farthest, MathF.Abs(cars[i].Transform.Position.X - localX));
        var k = farthest > SpreadLimit * s ? SpreadDrawn * s / farthest : 1f;

        var rank = 0;
        // Indexed loops: the list comes in as an interface, whose enumerator would be allocated every frame.
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car == local) continue;
            var gap = (car.Transform.Position.X - localX) * k;
            if (gap > ClearLead) rank++;
            if (car.indexPlayer < 0 || car.indexPlayer >= listPlayer_MiniMaps.Length) continue;
            SetY(listPlayer_MiniMaps[car.indexPlayer], car.IsFinish ? MarkerRise : MathF.Min(y - gap * r, AheadCap));
        }
        return curLocalPlayerRank = rank;
    }

    private static void SetY(RectTransform rect, float y) => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
}
