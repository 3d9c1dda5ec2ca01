using Platform.UI;

namespace Ludo;

/// <summary>The marks of a seat's used turn time-outs: one mark per allowed time-out, lit once used.</summary>
public sealed class TimeoutIndicatorView : Platform.Scenes.Behaviour, ITimeoutsListener
{
    public List<Image> IndicatorImages = [];

    public void OnTimeouts(LudoEntity entity, int value) => SetTimeouts(value);

    public void SetTimeouts(int n)
    {
        var configs = CurrentConfigs();
        for (var i = 0; i < IndicatorImages.Count; i++)
        {
            IndicatorImages[i].Color = i < n ? configs.timeoutIndicatorHighlight : configs.timeoutIndicatorNormal;
        }
    }

    public void SetDefault() => SetTimeouts(0);

    private static Configs CurrentConfigs()
    {
        var ludo = Contexts.sharedInstance.ludo;
        return ludo.hasConfigs ? ludo.configs.value : new Configs();
    }
}
