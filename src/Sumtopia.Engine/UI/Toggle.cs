/*
 * Keeps an on/off state, shows it through a check graphic and coordinates it with an optional
 * ToggleGroup. Clicks and property writes meet in Set, which may refuse the change, then tells the
 * group, updates the graphic and notifies.
 */
namespace Sumtopia.Engine.UI;

/// <summary>An on/off switch; the check graphic shows while on. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on turns the other members off, keeping at most one on.
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The group's only lit toggle cannot be switched off unless AllowSwitchOff is true.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        // The state is stored before the group is told, so listeners of the toggles it turns off
        // already read this one as on.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        // A graphic on the toggle's own node is skipped, since hiding it would deactivate the
        // toggle.
        if (Graphic != null && Graphic.Node != Node) Graphic.Node.SetActive(_isOn);
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}
