/*
 * Builds the flat list of visible graphics that both drawing and hit testing use. Refresh sorts
 * and fits the root canvases, runs the layout controllers and then walks the node trees, carrying
 * alpha, raycast blocking and the current clip down to the children. Draw goes through the list
 * forwards and Raycast backwards, so what is painted last is hit first. Raycast does not refresh
 * by itself and answers from the last Refresh, so callers must run that first.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// The UI pass: fits root canvases to the screen, runs layout, lists the visible graphics in draw order (with
/// their canvas-group alpha, input blocking and mask clip) and hit tests that list top-most first.
/// Nothing is allocated in a steady frame.
/// </summary>
public sealed class UiSystem
{
    private readonly Presentation _presentation;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Item> _items = new();
    /// <summary>
    /// Mask rectangles in screen space, already intersected with the masks around them; Item.Clip
    /// indexes this list, and -1 means no clip.
    /// </summary>
    private readonly List<Rect> _clips = new();
    private readonly List<ILayoutController> _layout = new();
    private readonly UiDrawContext _draw = new();
    private readonly Comparison<Canvas> _bySorting;
    private int _screenHeight;

    private struct Item
    {
        public Graphic Graphic;
        public float Alpha;
        public int Clip;
        public bool Blocks;
        /// <summary>
        /// Set when the mask on the same node hides its graphic: it is not drawn but can still be
        /// hit.
        /// </summary>
        public bool Hidden;
    }

    internal UiSystem(Presentation presentation)
    {
        _presentation = presentation;
        _bySorting = (a, b) =>
        {
            // List.Sort is not stable, so canvases of equal order are compared by their place in
            // the registration list.
            int s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : _canvases.IndexOf(a).CompareTo(_canvases.IndexOf(b));
        };
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics listed by the last pass, in draw order.</summary>
    public int VisibleGraphicCount => _items.Count;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Fits, lays out and lists everything for the current screen size.</summary>
    public void Refresh()
    {
        var backend = _presentation.Backend;
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        _screenHeight = h;
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
        if (_sorted.Count > 1) _sorted.Sort(_bySorting);
        foreach (var c in _sorted) c.Fit(w, h);

        _layout.Clear();
        foreach (var c in _sorted) CollectLayout(c.Node);
        // The list holds parents before children. Running it backwards lets children calculate
        // before their parents; the forward pass then sets parents before the children inside
        // them.
        for (int i = _layout.Count - 1; i >= 0; i--) _layout[i].CalculateLayout();
        for (int i = 0; i < _layout.Count; i++) _layout[i].SetLayout();

        _items.Clear();
        _clips.Clear();
        // Graphics are collected only after layout, because the clips are computed from the final
        // rectangles.
        foreach (var c in _sorted) Collect(c.Node, 1f, true, -1);
    }

    private void CollectLayout(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i] is Behaviour { IsActiveAndEnabled: true }) _layout.Add(lc);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) CollectLayout(children[i]);
    }

    private void Collect(Node node, float alpha, bool blocks, int clip)
    {
        var comps = node.Components;
        Mask? mask = null;
        // Groups and the mask are found in a pass of their own, so they apply to the node's
        // graphics whatever the component order.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                // Alpha multiplies down the tree: a group of 0.5 inside one of 0.5 gives 0.25, or
                // 0.5 if it ignores its parents.
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = (blocks || group.IgnoreParentGroups) && group.BlocksRaycasts;
            }
            else if (comps[i] is Mask { IsActiveAndEnabled: true } m) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            // The node's own graphics get the clip from above; its mask affects only the children.
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g)
                _items.Add(new Item { Graphic = g, Alpha = alpha, Clip = clip, Blocks = blocks, Hidden = mask is { ShowMaskGraphic: false } });
        }
        if (mask != null && node.Transform is RectTransform rt)
        {
            var world = rt.WorldRect;
            // The y axis flips, so the top edge comes from YMax: with a screen 600 high and YMax
            // 500, the rectangle starts at y = 100.
            var screen = new Rect(world.X, _screenHeight - world.YMax, world.Width, world.Height);
            if (clip >= 0) screen = _clips[clip].Intersect(screen);
            _clips.Add(screen);
            // clip is a by-value parameter, so the new index reaches this node's children but not
            // its siblings.
            clip = _clips.Count - 1;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Collect(children[i], alpha, blocks, clip);
    }

    /// <summary>The top-most graphic that takes taps at the screen point (pixels, y down), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var world = new Vector2(screenPoint.X, _screenHeight - screenPoint.Y);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            var g = it.Graphic;
            if (!it.Blocks || !g.RaycastTarget || g.IsDestroyed) continue;
            if (it.Clip >= 0 && !_clips[it.Clip].Contains(screenPoint)) continue;
            if (g.Transform is not RectTransform rt) continue;
            // The point is tested in the graphic's local space, so rotated or scaled rectangles
            // are hit by their real shape.
            var local3 = Vector3.Transform(new Vector3(world, 0), rt.WorldToLocal);
            var local = new Vector2(local3.X, local3.Y);
            if (!rt.Rect.Contains(local)) continue;
            if (!g.IsRaycastLocationValid(local)) continue;
            if (!FiltersAccept(g.Node, screenPoint)) continue;
            return g;
        }
        return null;
    }

    private static bool FiltersAccept(Node node, Vector2 screenPoint)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A filter that rejects the point makes the graphic transparent to it, and the search
            // goes on with the graphics below.
            if (comps[i] is IRaycastFilter f && comps[i] is not Behaviour { Enabled: false } && !f.IsRaycastLocationValid(screenPoint, null))
                return false;
        }
        return true;
    }

    public void Draw(IRenderBackend backend)
    {
        // Layout and graphics may have changed since the input pass, so the list is rebuilt before
        // drawing.
        Refresh();
        _draw.Backend = backend;
        _draw.ScreenHeight = _screenHeight;
        int currentClip = -1;
        foreach (var it in _items)
        {
            // Clips already include their outer masks, so one scissor at a time is enough: the old
            // one is popped before the new one is pushed, and runs of items with the same clip
            // share it.
            if (it.Clip != currentClip)
            {
                if (currentClip >= 0) backend.PopScissor();
                if (it.Clip >= 0) backend.PushScissor(_clips[it.Clip]);
                currentClip = it.Clip;
            }
            var g = it.Graphic;
            if (it.Hidden) continue;
            _draw.Begin(g, it.Alpha);
            // A graphic that throws is logged and skipped, so the rest are drawn and the last
            // scissor is still popped.
            try
            {
                g.Draw(_draw);
            }
            catch (Exception e)
            {
                Log.Error($"drawing {g} failed: {e}");
            }
        }
        if (currentClip >= 0) backend.PopScissor();
    }
}
