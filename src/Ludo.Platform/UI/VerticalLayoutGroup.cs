namespace Platform.UI;

/// <summary>Stacks the children top to bottom.</summary>
public sealed class VerticalLayoutGroup() : LinearLayoutGroup(horizontal: false)
{
    /// <summary>Stretch every child to the inner width.</summary>
    public bool ChildControlWidth
    {
        get => ControlCrossSize;
        set => ControlCrossSize = value;
    }
}
