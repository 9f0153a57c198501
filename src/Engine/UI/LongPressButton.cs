namespace Burrowkeeps.Engine.UI;

/// <summary>
/// A button that also answers holding: a tap runs <see cref="OnClick"/>; held past
/// <see cref="HoldDelay"/>, <see cref="OnLongPress"/> runs at once and then every
/// <see cref="RepeatInterval"/> until the pointer is released or leaves (real time, so it works while
/// the game is paused). A press that became a long press is no tap.
/// </summary>
public sealed class LongPressButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private bool _pressed;
    private bool _longPressed;
    private double _nextFire;

    public UIEvent OnClick { get; } = new();
    public UIEvent OnLongPress { get; } = new();

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public float HoldDelay { get; set; } = 0.5f;
    public float RepeatInterval { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;

    private bool IsInteractable => Interactable && IsActiveAndEnabled && (Transform is not RectTransform rt || rt.InteractableInHierarchy);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        if (!_pressed || !IsInteractable) return;
        double now = EngineLoop.Current.Time.RealtimeSinceStartupAsDouble;
        if (now < _nextFire) return;
        _longPressed = true;
        _nextFire = now + Math.Max(RepeatInterval, 0.01f);
        OnLongPress.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        _longPressed = false;
        _nextFire = EngineLoop.Current.Time.RealtimeSinceStartupAsDouble + HoldDelay;
        if (TargetGraphic is not null) TargetGraphic.Tint = PressedColor;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        bool wasLong = _longPressed;
        _longPressed = false;
        if (!wasLong && IsInteractable) OnClick.Invoke();
    }

    private void Release()
    {
        _pressed = false;
        if (TargetGraphic is not null) TargetGraphic.Tint = NormalColor;
    }
}
