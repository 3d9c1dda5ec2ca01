namespace Platform.UI;

/// <summary>Lines the children up left to right.</summary>
public sealed class HorizontalLayoutGroup() : LinearLayoutGroup(horizontal: true)
{
    /// <summary>Stretch every child to the inner height.</summary>
    public bool ChildControlHeight
    {
        get => ControlCrossSize;
        set => ControlCrossSize = value;
    }
}
