using Loopcatch.Common;

namespace Core;

/// <summary>Observable 32-bit float, 0 when built. NaN never equals itself, so setting NaN always notifies.</summary>
public class FloatProperty : IProperty<float>
{
    private Action<float>[]? _onValueChanged;

    public FloatProperty()
    {
    }

    public float Value { get; private set; }

    public event Action<float> OnValueChanged
    {
        add => HandlerList.Add(ref _onValueChanged, value);
        remove => HandlerList.Remove(ref _onValueChanged, value);
    }

    public void SetValue(float newValue, bool force)
    {
        if (newValue == Value && !force) return;
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    private void RaiseOnValueChangedEvent()
    {
        var handlers = Volatile.Read(ref _onValueChanged);
        if (handlers is null) return;
        // Read once: a handler that sets the value again must not change what later handlers of this round see.
        float value = Value;
        for (int i = 0; i < handlers.Length; i++) handlers[i](value);
    }
}
