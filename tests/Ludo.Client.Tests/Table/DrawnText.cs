using Platform;
using Platform.Rendering;

namespace Ludo.Client.Tests.Table;

public static class DrawnText
{
    /// <summary>The draw command of the text on screen that reads <paramref name="text"/>.</summary>
    public static DrawCommand Drawn(this HeadlessHost host, string text)
    {
        foreach (var command in host.Draw().AsSpan())
        {
            if (command.Kind == DrawKind.Text && command.Text == text)
            {
                return command;
            }
        }
        Assert.Fail($"\"{text}\" is not drawn");
        return default;
    }
}
