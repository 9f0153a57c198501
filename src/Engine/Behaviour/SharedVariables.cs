namespace Burrowkeeps.Engine;

/// <summary>
/// A value that tasks of one tree instance share by name. A task field of a shared type is bound to
/// the tree's variable of the same name (or the one the asset names); unbound, it is the task's own.
/// </summary>
public abstract class SharedVariable
{
    public string Name { get; internal set; } = "";

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    public abstract void SetValue(object? value);

    /// <summary>Takes the value of a variable of the same kind, without boxing it.</summary>
    internal abstract void CopyValueFrom(SharedVariable source);

    /// <summary>A fresh variable of the same kind holding the same value.</summary>
    internal SharedVariable CloneVariable()
    {
        var copy = (SharedVariable)MemberwiseClone();
        return copy;
    }
}

public abstract class SharedVariable<T> : SharedVariable
{
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value) => Value = value is T t ? t : default!;

    internal override void CopyValueFrom(SharedVariable source) =>
        Value = source is SharedVariable<T> typed ? typed.Value : default!;

    public override string ToString() => $"{Name}={Value}";
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? value) => new() { Value = value };
}
