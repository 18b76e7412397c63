using Sumtopia.Engine;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The road: ten live segments laid end to end down -x; a segment left far enough behind the camera moves to the
/// front, and only the stretch up ahead is drawn.
/// </summary>
public sealed partial class RacingRoad : Behaviour
{
    public const int LiveSegments = 10;

    /// <summary>Segment templates; [0] is the start segment.</summary>
    public string[] listGroupWayTemplates = [];

    public Node? cityTranform;
    public readonly List<Node> listWayActives = [];

    /// <summary>The chase camera; the road recycles against its local x.</summary>
    public Transform? cameraTransform;

    /// <summary>Lays the segments: the start segment first, then templates drawn from the whole list.</summary>
    public void InitWays(IRandomSource random)
    {
        if (cityTranform == null || listGroupWayTemplates.Length == 0) return;
        for (var i = 0; i < LiveSegments; i++)
        {
            var template = i == 0 ? listGroupWayTemplates[0] : listGroupWayTemplates[random.Range(0, listGroupWayTemplates.Length)];
            var segment = Templates.Instantiate(template, cityTranform);
            segment.Transform.LocalPosition = new(-SegmentLength * i, 0f, 0f);
            listWayActives.Add(segment);
        }
        CheckAndMoveWay();
    }

    public void CheckAndMoveWay()
    {
        if (cameraTransform == null) return;
        var c = cameraTransform.LocalPosition.X;
        for (var i = 0; i < listWayActives.Count; i++)
        {
            var segment = listWayActives[i];
            var x = segment.Transform.LocalPosition.X;
            if (x > c + RecycleBehind)
            {
                x -= SegmentLength * LiveSegments;
                segment.Transform.LocalPosition = new(x, 0f, 0f);
            }
            segment.SetActive(x >= c - ShownAhead);
        }
    }
}
