using System.Numerics;
using Host.Rendering;

namespace Host.UI;

/// <summary>
/// The UI of one engine: its roots (widget kit and host UI), pointer delivery and painting. In the input phase it
/// finds the topmost element under the primary pointer and gives it presses, releases, clicks and drags; it answers
/// whether the pointer is over each kind of root; it paints every root, lowest sorting order first, as a screen
/// painter.
/// </summary>
public sealed class UISystem : EngineSubsystem, IScreenPainter
{
    private readonly List<UIRoot> _roots = new();
    private bool _rootsDirty;
    private long _enableCounter;
    private readonly List<UIWidget> _widgetScratch = new();

    private UISelectable? _hovered;
    private UISelectable? _pressed;
    private UISelectable? _dragTarget;
    private bool _dragging;
    private bool _pressCancelled;
    private Vector2 _pressPosition;
    private UIKind _pressKind;

    private UIAtlas? _atlas;
    private UISelectable? _selected;

    // scene objects reached through cameras with a PhysicsRaycaster
    private readonly List<PhysicsRaycaster> _raycasters = new();
    private readonly PointerEventData _sceneEvent = new();
    private Component? _sceneHover, _scenePressed;
    private bool _sceneDragging;

    /// <summary>The atlas sprites use unless they name their own (the game installs its skin here).</summary>
    public UIAtlas Atlas
    {
        get => _atlas ?? UIAtlas.Default;
        set => _atlas = value;
    }

    /// <summary>Scroll-list units moved per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Paint order among the screen painters (ad overlays paint above).</summary>
    public int PaintOrder => 100;

    /// <summary>The pointer is over an element of a widget-kit root (as seen at this frame's input phase).</summary>
    public bool IsPointerOverKit => ForcedOverKit ?? _overKit;
    /// <summary>The pointer is over an element of a host-UI root (as seen at this frame's input phase).</summary>
    public bool IsPointerOverHost => ForcedOverHost ?? _overHost;
    private bool _overKit, _overHost;
    /// <summary>Test seam (<see cref="Testing.HeadlessHost.ForcePointerOverUI"/>): a set value answers in place of the hit test.</summary>
    internal bool? ForcedOverKit, ForcedOverHost;
    /// <summary>The topmost element under the pointer at this frame's input phase, interactable or not.</summary>
    public UIRect? ElementUnderPointer { get; private set; }
    public UISelectable? Hovered => _hovered;
    public UISelectable? Pressed => _pressed;
    public bool IsDragging => _dragging;
    public IReadOnlyList<UIRoot> Roots { get { SortRoots(); return _roots; } }

    /// <summary>
    /// The selected element of keyboard navigation (null when none): the arrow keys move the selection to the
    /// nearest interactable element of the same root in that direction, Enter presses it, and a focus ring shows
    /// it. Navigation acts only while the selected element is active and interactable, so a selection on a hidden
    /// panel leaves the keys to the game.
    /// </summary>
    public UISelectable? Selected => _selected is { destroyed: false } s ? s : null;
    public Color FocusRingColor { get; set; } = Color.Hex("#FFD54F");
    public float FocusRingWidth { get; set; } = 5f;

    /// <summary>Makes <paramref name="selectable"/> the selected element (null clears the selection).</summary>
    public void Select(UISelectable? selectable) => _selected = selectable;

    /// <summary>Raised for every click of a button that plays a click sound (the game plays its sound here).</summary>
    public event Action<UIButton>? ClickSound;

    /// <summary>The UI system of the current engine.</summary>
    public static UISystem Current => Engine.Current.Subsystem<UISystem>();

    protected internal override void Attached() => Engine.Subsystem<ScreenPainters>().Add(this);

    internal void AddRoot(UIRoot root)
    {
        if (_roots.Contains(root)) return;
        root.enableOrder = ++_enableCounter;
        _roots.Add(root);
        _rootsDirty = true;
    }

    internal void RemoveRoot(UIRoot root)
    {
        if (_roots.Remove(root)) _rootsDirty = true;
    }

    internal void RootOrderChanged() => _rootsDirty = true;

    internal void AddRaycaster(PhysicsRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void RemoveRaycaster(PhysicsRaycaster r) => _raycasters.Remove(r);

    /// <summary>The scene object under the pointer that has a pointer handler (as seen at this frame's input phase).</summary>
    public GameObject? SceneObjectUnderPointer => _sceneHover.Exists() ? _sceneHover.GameObject : null;
    /// <summary>The scene object whose handler holds the current press.</summary>
    public GameObject? ScenePressed => _scenePressed.Exists() ? _scenePressed.GameObject : null;

    /// <summary>The nearest collider hit through the scene raycasters whose object or a parent handles the pointer.</summary>
    private Component? SceneHitTest(Vector2 screen, out Camera? camera, out Host.Physics.RaycastHit hit)
    {
        camera = null;
        hit = default;
        Component? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (!r.IsActiveAndEnabled) continue;
            var cam = r.EventCamera;
            if (cam == null || !cam.IsActiveAndEnabled) continue;
            if (!Host.Physics.Physics.Raycast(cam.ScreenPointToRay(screen), out var h, r.MaxDistance, r.EventMask, Host.Physics.QueryTriggerInteraction.Collide)) continue;
            if (h.Distance >= bestDistance) continue;
            var handler = HandlerOf(h.Collider.GameObject);
            if (handler == null) continue;
            best = handler;
            bestDistance = h.Distance;
            camera = cam;
            hit = h;
        }
        return best;
    }

    private static Component? HandlerOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed || (c is Behaviour b && !b.enabled)) continue;
                if (c is IPointerDownHandler or IPointerUpHandler or IDragHandler) return c;
            }
        }
        return null;
    }

    private void DeliverScene(Component target, int kind)
    {
        var go = target.GameObject;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case 0: if (c is IPointerDownHandler d) d.OnPointerDown(_sceneEvent); break;
                    case 1: if (c is IDragHandler g) g.OnDrag(_sceneEvent); break;
                    case 2: if (c is IPointerUpHandler u) u.OnPointerUp(_sceneEvent); break;
                }
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"{go.Name}/{c.GetType().Name}.{(kind == 0 ? "OnPointerDown" : kind == 1 ? "OnDrag" : "OnPointerUp")}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    // Press, drag and release for scene objects, when no widget took the pointer.
    private void SceneInput(InputState input, Vector2 pos, bool widgetHit)
    {
        if (_scenePressed != null && !_scenePressed.Exists()) { _scenePressed = null; _sceneDragging = false; }
        Camera? cam = null;
        Host.Physics.RaycastHit hit = default;
        _sceneHover = !widgetHit && _raycasters.Count > 0 ? SceneHitTest(pos, out cam, out hit) : null;
        if (_sceneHover != null || _scenePressed != null) _overHost = true;

        if (input.GetMouseButtonDown(0) && _sceneHover != null && _pressed == null)
        {
            _scenePressed = _sceneHover;
            _sceneDragging = false;
            _sceneEvent.Position = pos;
            _sceneEvent.PressPosition = pos;
            _sceneEvent.Delta = Vector2.Zero;
            _sceneEvent.PressEventCamera = cam;
            _sceneEvent.PointerPressRaycast = hit;
            _sceneEvent.PointerPress = _sceneHover.GameObject;
            _sceneEvent.Dragging = false;
            DeliverScene(_scenePressed, 0);
            return;
        }
        if (_scenePressed == null) return;
        if (input.GetMouseButton(0))
        {
            Vector2 delta = input.PointerDelta;
            if (!_sceneDragging && Vector2.Distance(pos, _sceneEvent.PressPosition) > DragThreshold)
            {
                _sceneDragging = true;
                delta = pos - _sceneEvent.PressPosition;
            }
            if (_sceneDragging && delta != Vector2.Zero)
            {
                _sceneEvent.Position = pos;
                _sceneEvent.Delta = delta;
                _sceneEvent.Dragging = true;
                DeliverScene(_scenePressed, 1);
            }
        }
        else
        {
            var target = _scenePressed;
            _scenePressed = null;
            _sceneEvent.Position = pos;
            _sceneEvent.Delta = Vector2.Zero;
            DeliverScene(target, 2);
            _sceneDragging = false;
        }
    }

    private void SortRoots()
    {
        if (!_rootsDirty) return;
        _rootsDirty = false;
        // insertion sort: stable, no allocation, the list is short
        for (int i = 1; i < _roots.Count; i++)
        {
            var r = _roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_roots[j], r) > 0) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = r;
        }
        static int Compare(UIRoot a, UIRoot b)
            => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.enableOrder.CompareTo(b.enableOrder);
    }

    internal void RaiseClickSound(UIButton b)
    {
        UIEvents.Raise(b, ClickSound, b, "ClickSound");
    }

    internal void Forget(UISelectable s)
    {
        if (_hovered == s) _hovered = null;
        if (_pressed == s)
        {
            _pressed = null;
            _pressCancelled = true;
        }
        if (_dragTarget == s)
        {
            _dragTarget = null;
            _dragging = false;
        }
    }

    // ------------------------------------------------------------------ children in paint order

    /// <summary>Fills <see cref="UIRect.ordered"/> with the active child elements (through plain objects), by depth.</summary>
    private static void OrderChildren(UIRect node)
    {
        var list = node.ordered;
        list.Clear();
        Collect(node.Transform, list);
        for (int i = 1; i < list.Count; i++)
        {
            var r = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > r.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = r;
        }

        static void Collect(Transform t, List<UIRect> into)
        {
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.destroyed || !c.GameObject.activeSelf) continue;
                // a root inside another tree is painted and hit as a root of its own, not twice
                if (c.GameObject.GetComponent<UIRoot>() != null) continue;
                var r = c.GameObject.GetComponent<UIRect>();
                if (r != null) into.Add(r);
                else Collect(c, into);
            }
        }
    }

    // ------------------------------------------------------------------ hit testing

    /// <summary>
    /// The topmost element under a screen point that takes the pointer, among roots of <paramref name="kind"/>
    /// (or all roots), and the selectable that receives it (null when the element only blocks).
    /// </summary>
    public UIRect? HitTest(Vector2 screen, out UISelectable? receiver, UIKind? kind = null) => HitTest(screen, out receiver, kind, out _);

    private UIRect? HitTest(Vector2 screen, out UISelectable? receiver, UIKind? kind, out UIRoot? hitRoot)
    {
        SortRoots();
        hitRoot = null;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (kind is { } k && root.Kind != k) continue;
            if (!root.IsActiveAndEnabled) continue;
            var hit = HitNode(root.Rect, null, screen, out receiver);
            if (hit != null) { hitRoot = root; return hit; }
        }
        receiver = null;
        return null;
    }

    /// <summary>Whether a screen point is over an element of the given kind of root, asked now.</summary>
    public bool IsOver(Vector2 screen, UIKind kind) => HitTest(screen, out _, kind) != null;

    private UIRect? HitNode(UIRect node, UIRect? parent, Vector2 p, out UISelectable? receiver)
    {
        receiver = null;
        if (!node.Visible || node.destroyed) return null;
        Rect rect = node.FrameUnder(parent).ScreenRect;
        var panel = node.GameObject.GetComponent<UIPanel>();
        if (panel != null && panel.enabled)
        {
            if (panel.Clipping && !rect.Contains(p)) return null;
            if (panel.Alpha <= 0f && panel.TransparentIgnoresPointer) return null;
        }
        OrderChildren(node);
        var list = node.ordered;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(list[i], node, p, out receiver);
            if (hit != null) return hit;
        }
        if (!rect.Contains(p)) return null;
        // the node itself: the last enabled selectable on the object decides; a plain blocker only blocks
        UISelectable? sel = null;
        var comps = node.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UISelectable s && s.enabled && !s.destroyed) sel = s;
        if (sel != null)
        {
            if (sel.Interactable) { receiver = sel; return node; }
            if (sel.BlocksWhenNotInteractable || node.BlocksPointer) return node;
            return null;
        }
        return node.BlocksPointer ? node : null;
    }

    // ------------------------------------------------------------------ pointer delivery

    protected internal override void Input()
    {
        var input = Engine.Input;
        Vector2 pos = input.PointerPosition;
        Navigate(input);

        var hit = HitTest(pos, out var receiver, null, out var hitRoot);
        ElementUnderPointer = hit;
        // the topmost hit answers for its own kind; only then is the other kind asked separately
        _overKit = hit != null && (hitRoot!.Kind == UIKind.Kit || IsOver(pos, UIKind.Kit));
        _overHost = hit != null && (hitRoot!.Kind == UIKind.Host || IsOver(pos, UIKind.Host));

        if (_pressed != null && !_pressed.IsActiveAndEnabled) Forget(_pressed);
        if (_dragTarget != null && !_dragTarget.IsActiveAndEnabled) Forget(_dragTarget);
        // a press held on a widget (dragging a slider or a list past its edge) keeps the pointer "over" that UI
        // until its release, so the game does not take the release for a tap on the world
        if (_pressed != null || _dragTarget != null)
        {
            if (_pressKind == UIKind.Kit) _overKit = true;
            else _overHost = true;
        }

        // hover follows the topmost receiver (no hover while another element holds the press)
        var hover = _pressed == null || _pressed == receiver ? receiver : null;
        if (hover != _hovered)
        {
            var old = _hovered;
            _hovered = hover;
            if (old != null && !old.destroyed) { old.IsHovered = false; Deliver(old, PointerEvent.Exit); }
            if (hover != null) { hover.IsHovered = true; Deliver(hover, PointerEvent.Enter); }
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressed = receiver;
            _pressKind = hitRoot?.Kind ?? UIKind.Kit;
            _pressPosition = pos;
            _dragging = false;
            _dragTarget = null;
            _pressCancelled = false;
            if (receiver != null)
            {
                receiver.IsPressed = true;
                Deliver(receiver, PointerEvent.Down, pos);
            }
        }
        else if (input.GetMouseButton(0) && _pressed != null)
        {
            Vector2 delta = input.PointerDelta;
            if (!_dragging && Vector2.Distance(pos, _pressPosition) > DragThreshold)
            {
                _dragTarget = FindDragTarget(_pressed);
                if (_dragTarget != null)
                {
                    _dragging = true;
                    // the movement so far counts towards the drag
                    delta = pos - _pressPosition;
                    var t = _dragTarget;
                    Deliver(t, PointerEvent.DragStart, _pressPosition);
                    if (t != _pressed && _pressed != null)
                    {
                        var p = _pressed;
                        p.IsPressed = false;
                        _pressCancelled = true;
                        Deliver(p, PointerEvent.UpCancelled, pos);
                    }
                }
            }
            if (_dragging && _dragTarget != null && delta != Vector2.Zero)
            {
                var t = _dragTarget;
                Deliver(t, PointerEvent.Drag, pos, delta);
            }
        }

        SceneInput(input, pos, hit != null);

        float wheel = input.ScrollDelta;
        if (wheel != 0f && receiver != null && !_dragging)
            for (var t = receiver.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UIScrollList>() is { } list && list.IsActiveAndEnabled && list.Interactable)
                {
                    list.Scroll(wheel * WheelStep);
                    break;
                }

        if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            if (_dragging && _dragTarget != null)
            {
                var t = _dragTarget;
                Deliver(t, PointerEvent.DragEnd, pos);
            }
            if (pressed != null && !_pressCancelled && pressed.IsActiveAndEnabled)
            {
                pressed.IsPressed = false;
                Deliver(pressed, PointerEvent.Up, pos);
                // a click needs the release over the element that took the press
                if (receiver == pressed && pressed.Interactable && pressed.IsActiveAndEnabled && !(_dragging && _dragTarget == pressed))
                    Deliver(pressed, PointerEvent.Click);
            }
            else if (pressed != null) pressed.IsPressed = false;
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
            _pressCancelled = false;
        }
    }

    private static bool Navigable(UISelectable s) => s.IsActiveAndEnabled && s.Interactable && s.Rect.Visible;

    private void Navigate(InputState input)
    {
        var sel = Selected;
        if (sel == null || !Navigable(sel)) return;
        Vector2 dir = input.GetKeyDown(Key.Up) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        if (dir != Vector2.Zero)
        {
            var next = Neighbour(sel, dir);
            if (next != null) _selected = next;
        }
        else if (input.GetKeyDown(Key.Enter) && sel is UIButton button) button.Click();
    }

    /// <summary>The nearest navigable element of the same root whose centre lies towards <paramref name="dir"/>.</summary>
    private UISelectable? Neighbour(UISelectable from, Vector2 dir)
    {
        var root = from.Rect.Root;
        if (root == null) return null;
        Vector2 c = from.Rect.ScreenCenter;
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in root.GameObject.GetComponentsInChildren<UISelectable>())
        {
            if (s == from || !s.Navigable || !Navigable(s)) continue;
            Vector2 d = s.Rect.ScreenCenter - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static UISelectable? FindDragTarget(UISelectable pressed)
    {
        if (pressed.HandlesDrag) return pressed;
        for (var t = pressed.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UISelectable s && s.enabled && !s.destroyed && s.HandlesDrag && s.Interactable) return s;
        }
        return null;
    }

    private enum PointerEvent { Enter, Exit, Down, Up, UpCancelled, Click, DragStart, Drag, DragEnd }

    /// <summary>Delivers one pointer event; a handler that throws is logged and delivery goes on (no closures, no garbage).</summary>
    private void Deliver(UISelectable s, PointerEvent e, Vector2 pos = default, Vector2 delta = default)
    {
        try
        {
            switch (e)
            {
                case PointerEvent.Enter: s.OnPointerEnter(); break;
                case PointerEvent.Exit: s.OnPointerExit(); break;
                case PointerEvent.Down: s.OnPointerDown(pos); break;
                case PointerEvent.Up: s.OnPointerUp(pos, false); break;
                case PointerEvent.UpCancelled: s.OnPointerUp(pos, true); break;
                case PointerEvent.Click: s.OnPointerClick(); break;
                case PointerEvent.DragStart: s.OnDragStart(pos); break;
                case PointerEvent.Drag: s.OnDrag(pos, delta); break;
                case PointerEvent.DragEnd: s.OnDragEnd(pos); break;
            }
        }
        catch (Exception ex)
        {
            string who = s.destroyed ? s.GetType().Name : $"{s.GameObject.Name}/{s.GetType().Name}";
            Engine.Log.Error($"{who}.{e}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    protected internal override void SceneUnloaded()
    {
        _sceneHover = _scenePressed = null;
        _sceneDragging = false;
        _raycasters.RemoveAll(static r => r.destroyed);
        _hovered = null;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        _roots.RemoveAll(static r => r.destroyed);
    }

    protected internal override void ObjectDestroyed(GameObject go)
    {
        if (_hovered != null && _hovered.destroyed) _hovered = null;
        if (_pressed != null && _pressed.destroyed) _pressed = null;
        if (_dragTarget != null && _dragTarget.destroyed) { _dragTarget = null; _dragging = false; }
    }

    // ------------------------------------------------------------------ painting

    /// <summary>Paints every active root, lowest sorting order first.</summary>
    public void Paint(IUiPainter painter)
    {
        SortRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.IsActiveAndEnabled) continue;
            var screen = Engine.Screen;
            PaintNode(painter, root.Rect, null, 1f, new Rect(0, 0, screen.Width, screen.Height));
        }
        var sel = Selected;
        if (sel != null && Navigable(sel))
        {
            Rect r = sel.Rect.ScreenRect;
            float g = FocusRingWidth + 3f;
            painter.StrokeRect(new Rect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g), FocusRingWidth, FocusRingColor);
        }
    }

    /// <summary>Paints a node and its children; widgets wholly outside <paramref name="clip"/> are skipped (their
    /// children may still show, so the walk goes on).</summary>
    private void PaintNode(IUiPainter painter, UIRect node, UIRect? parent, float alpha, Rect clip)
    {
        if (!node.Visible || node.destroyed) return;
        var frame = node.FrameUnder(parent);
        Rect rect = frame.ScreenRect;
        var panel = node.GameObject.GetComponent<UIPanel>();
        bool clipped = false;
        if (panel != null && panel.enabled)
        {
            alpha *= panel.Alpha;
            if (alpha <= 0f) return;
            if (panel.Clipping)
            {
                painter.PushClip(rect);
                clipped = true;
                clip = Intersect(clip, rect);
            }
        }
        _widgetScratch.Clear();
        node.GameObject.GetComponents(_widgetScratch);
        if (_widgetScratch.Count > 0 && rect.Overlaps(clip))
        {
            var ctx = new UIPaintContext(painter, node, frame, alpha);
            for (int i = 0; i < _widgetScratch.Count; i++)
            {
                var w = _widgetScratch[i];
                if (!w.enabled) continue;
                try { w.Paint(ctx); }
                catch (Exception e) { Engine.Log.Error($"{node.GameObject.Name}/{w.GetType().Name}.Paint: {e.GetType().Name}: {e.Message}"); }
            }
            _widgetScratch.Clear();
        }
        OrderChildren(node);
        var list = node.ordered;
        for (int i = 0; i < list.Count; i++) PaintNode(painter, list[i], node, alpha, clip);
        if (clipped) painter.PopClip();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}
