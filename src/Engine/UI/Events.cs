using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>The state of the pointer as the UI's handlers see it (positions in virtual pixels, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int Button { get; internal set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The graphic's object the press landed on, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    internal GameObject? PointerClick { get; set; }

    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Mouse wheel movement of this frame.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Set by a handler to stop the event from reaching handlers further up (not used by the engine itself).</summary>
    public bool Used { get; set; }
}

/// <summary>One hit of a ray caster.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public GraphicRaycaster? Module;
    public float Distance;
    public Vector2 ScreenPosition;
    public int Index;
    public int Depth;
    public int SortingLayer;
    public int SortingOrder;

    public readonly bool IsValid => GameObject is not null;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Finds what a touch hits on one canvas. The standard caster reports every hit graphic of its
/// canvas, top-most first; the event system takes the first hit over all canvases, so exactly one
/// target gets the touch. A graphic hits when it is drawn, is a raycast target, is not under a canvas
/// group that lets touches through, lies in its clip rectangle and contains the point. Scene objects
/// never block the UI.
/// </summary>
public class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas { get; protected set; }

    protected override void Awake()
    {
        Canvas = GetComponent<Canvas>();
    }

    protected override void OnEnable() => UISystem.Current.RegisterRaycaster(this);
    protected override void OnDisable() => UISystem.Current.UnregisterRaycaster(this);

    /// <summary>Appends the hits at the pointer in top-most-first order.</summary>
    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var list = canvas.DrawList;
        var pos = eventData.Position;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!IsHit(g, pos)) continue;
            resultAppendList.Add(MakeResult(g, pos, resultAppendList.Count));
        }
    }

    /// <summary>The standard hit test of one graphic.</summary>
    protected static bool IsHit(Graphic g, Vector2 screenPoint) =>
        g.IsAlive && g.Depth >= 0 && g.RaycastTarget && g.BlocksRaycastsInHierarchy && g.IsActiveAndEnabled && g.Raycast(screenPoint);

    protected RaycastResult MakeResult(Graphic g, Vector2 pos, int index) => new()
    {
        GameObject = g.GameObject,
        Graphic = g,
        Module = this,
        Distance = 0f,
        ScreenPosition = pos,
        Index = index,
        Depth = g.Depth,
        SortingLayer = Canvas?.SortingLayer ?? 0,
        SortingOrder = Canvas?.SortingOrder ?? 0,
    };
}

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>Forwards pointer events of its object to listeners grouped by event type.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventID;
        public UIEvent<PointerEventData> Callback = new();
    }

    public List<Entry> Triggers { get; } = new();

    private void Fire(EventTriggerType type, PointerEventData e)
    {
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventID == type) Triggers[i].Callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Fire(EventTriggerType.Scroll, e);
}

/// <summary>
/// A clickable control. A tap is a press and a release on the same button without a drag in between;
/// <see cref="Click"/> runs the listeners from code as a tap would. A button that is not interactable
/// (itself or through a canvas group) shows its disabled tint and ignores taps.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public UIEvent OnClick { get; } = new();

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateTint(); }
    }

    /// <summary>Interactable itself, enabled and not switched off by a canvas group.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && (Transform is not RectTransform rt || rt.InteractableInHierarchy);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        UpdateTint();
    }

    /// <summary>Runs the click listeners as a tap does, when the button is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        UpdateTint();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        UpdateTint();
    }

    public void OnPointerClick(PointerEventData e) => Click();

    public void OnPointerEnter(PointerEventData e) { }

    public void OnPointerExit(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }
}
