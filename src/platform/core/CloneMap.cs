namespace Studio.Platform.Core;

/// <summary>Maps parts of a cloned template to the matching parts of the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object from, object to) => _map[from] = to;

    /// <summary>The copy of a template part, or the part itself when it lies outside the cloned hierarchy.</summary>
    public T Remap<T>(T value) where T : class =>
        value is not null && _map.TryGetValue(value, out var mapped) ? (T)mapped : value!;

    internal bool TryGet(object from, out object to) => _map.TryGetValue(from, out to!);
}

/// <summary>
/// A field type that copies itself when the component holding it is cloned, instead of being shared
/// (listener lists, per-object state objects).
/// </summary>
public interface ICloneOnCopy
{
    object CopyFor(CloneMap map);
}

/// <summary>Marks a field that a clone leaves at its default value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
