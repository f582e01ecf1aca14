namespace Norvane.Scripts.Utilities;

/// <summary>A value that tells its subscribers when it changes.</summary>
public sealed class BindableProperty<T>
{
    private T current;

    /// <summary>Starts at the type's default value.</summary>
    public BindableProperty()
        : this(default!)
    {
    }

    /// <summary>Starts at the given value, without a notification.</summary>
    public BindableProperty(T value) => current = value;

    /// <summary>Raised with the new value after every change.</summary>
    public event Action<T>? OnValueChanged;

    /// <summary>The value; writing an equal one changes nothing and tells no one.</summary>
    public T Value
    {
        get => current;
        set
        {
            if (EqualityComparer<T>.Default.Equals(current, value))
            {
                return;
            }
            current = value;
            OnValueChanged?.Invoke(value);
        }
    }
}
