namespace Core;

/// <summary>A value that tells its listeners when it changes; screens redraw only when told.</summary>
public interface IProperty<T>
{
    T Value { get; }

    /// <summary>Sets the value and notifies; an equal value notifies only when <paramref name="force"/> is true.</summary>
    void SetValue(T newValue, bool force);

    event Action<T> OnValueChanged;
}
