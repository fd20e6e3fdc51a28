namespace Engine.Rendering;

/// <summary>A setting of a volume component; only overridden values take part when volumes are blended.</summary>
public abstract class VolumeParameter
{
    public bool Overridden { get; set; }

    /// <summary>The type of the value.</summary>
    internal abstract Type ValueType { get; }

    internal abstract void TakeValue(VolumeParameter other);

    /// <summary>Sets the value, of <see cref="ValueType"/>, and marks it overridden.</summary>
    internal abstract void Override(object? value);
}

/// <summary>A typed volume setting with its default.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    public VolumeParameter(T value, bool overridden = false)
    {
        Value = value;
        Overridden = overridden;
    }

    public T Value { get; set; }

    public static implicit operator T(VolumeParameter<T> parameter) => parameter.Value;

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T value)
    {
        Value = value;
        Overridden = true;
    }

    internal override Type ValueType => typeof(T);

    internal override void TakeValue(VolumeParameter other) => Value = ((VolumeParameter<T>)other).Value;

    internal override void Override(object? value) => Override((T)value!);
}
