using System.Diagnostics.CodeAnalysis;

namespace Siegeward.Game.Save;

/// <summary>
/// A saved value: announces every accepted change and asks the save system for a write.
/// Arrays are always taken (callers publish element changes by setting the same array again);
/// other values only when they differ by their type's own equality (identity for lists and records).
/// A trimmed (ahead-of-time) build keeps the type's parameterless constructor, which the fresh default calls.
/// </summary>
public sealed class StoredValue<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>
{
    private T _value;

    /// <summary>Starts with a fresh default: false or 0, a new empty list, or null for a record without a parameterless constructor.</summary>
    public StoredValue()
    {
        _value = FreshDefault();
    }

    public StoredValue(T value)
    {
        _value = value;
    }

    public event Action<T>? OnValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (!typeof(T).IsArray && _value != null && EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            _value = value;
            SaveValue();
        }
    }

    /// <summary>Publishes a change made in place: asks for a held write, then tells the listeners.</summary>
    public void SaveValue()
    {
        SaveLoadSystem.Instance?.Save();
        OnValueChanged?.Invoke(_value);
    }

    public override string ToString() => _value?.ToString() ?? "null";

    private static T FreshDefault()
    {
        var type = typeof(T);
        if (type.IsValueType || type.IsArray || type == typeof(string))
        {
            return default!;
        }

        return type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance<T>() : default!;
    }
}
