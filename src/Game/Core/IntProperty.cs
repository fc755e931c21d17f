using Loopcatch.Common;

namespace Core;

/// <summary>
/// Observable 32-bit int. Handlers run synchronously in subscription order; a notification
/// walks the handler list as it was when it began (lists are swapped whole, never edited).
/// </summary>
public class IntProperty : IProperty<int>
{
    private Action<int>[]? _onValueChanged;
    private Action<IntProperty>[]? _onGeneralValueChanged;

    public IntProperty(int newValue)
    {
        Value = newValue;
        PreviousValue = newValue;
    }

    public int Value { get; private set; }

    /// <summary>The value held before the last <see cref="SetValue"/> that went through.</summary>
    public int PreviousValue { get; private set; }

    /// <summary>Receives the new value.</summary>
    public event Action<int> OnValueChanged
    {
        add => HandlerList.Add(ref _onValueChanged, value);
        remove => HandlerList.Remove(ref _onValueChanged, value);
    }

    /// <summary>Receives the property itself, after <see cref="OnValueChanged"/>.</summary>
    public event Action<IntProperty> OnGeneralValueChanged
    {
        add => HandlerList.Add(ref _onGeneralValueChanged, value);
        remove => HandlerList.Remove(ref _onGeneralValueChanged, value);
    }

    public void SetValue(int newValue, bool force)
    {
        if (newValue == Value && !force) return;
        PreviousValue = Value;
        Value = newValue;
        RaiseOnValueChangedEvent();
        RaiseOnGeneralValueChangedEvent();
    }

    private void RaiseOnValueChangedEvent()
    {
        var handlers = Volatile.Read(ref _onValueChanged);
        if (handlers is null) return;
        // Read once: a handler that sets the value again must not change what later handlers of this round see.
        int value = Value;
        for (int i = 0; i < handlers.Length; i++) handlers[i](value);
    }

    private void RaiseOnGeneralValueChangedEvent()
    {
        var handlers = Volatile.Read(ref _onGeneralValueChanged);
        if (handlers is null) return;
        for (int i = 0; i < handlers.Length; i++) handlers[i](this);
    }
}
