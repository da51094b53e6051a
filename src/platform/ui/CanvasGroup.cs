namespace Studio.Platform.UI;

/// <summary>Opacity and interactivity for an element and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Core.Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the widgets below take no input (they look disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the elements below are transparent to the pointer (as they are at opacity 0).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one have no effect here.</summary>
    public bool IgnoreParentGroups { get; set; }
}
