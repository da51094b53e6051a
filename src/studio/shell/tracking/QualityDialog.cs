using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Marks the warning panel shown after a refused build; its canvas group's opacity is faded by <see cref="UDTEventHandler"/>.</summary>
public sealed class QualityDialog : Component;
