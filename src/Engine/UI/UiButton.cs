using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when a press starts and ends on it (or on an element below it) while it is interactable.
/// Tints the <see cref="UiImage"/> on its own node: pressed, disabled.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Rgba DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True from a press on the button until its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Colour factor for the button's image now.</summary>
    public Rgba CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Rgba.White;

    public void OnPointerDown(UiPointerEvent e) => IsPressed = Interactable;
    public void OnPointerUp(UiPointerEvent e) => IsPressed = false;

    public void OnPointerClick(UiPointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>, which calls <see cref="OnValueChanged"/> with the new state.
/// <see cref="Checkmark"/> (a node, typically an image) is active exactly while the toggle is on.
/// </summary>
public sealed class UiToggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    private SceneObject? _checkmark;

    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            SyncCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            SyncCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling the listeners (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncCheckmark();
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    protected internal override void Awake() => SyncCheckmark();

    private void SyncCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } c && c.ActiveSelf != _isOn) c.SetActive(_isOn);
    }
}
