namespace Studio.Lan;

/// <summary>
/// Marks a networked object that holds a participant's shared stroke. When that participant leaves a
/// stroke session the host keeps such objects (and takes back their authority) instead of removing them.
/// </summary>
public interface ISharedLine { }
