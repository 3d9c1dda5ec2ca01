using System.Globalization;
using Common;
using Ludo;
using Ludo.Protocol;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// One daily task of the list: its text and progress from the server, and the one button that fits its state
/// (play on while it is open, collect once it is done, the redeemed mark once it is paid).
/// </summary>
public sealed class DailyTaskItem : Behaviour
{
    public Text? descriptionText;
    public Text? rewardText;
    public Text? progressText;
    public Button? collectButton;
    public Button? completeNowButton;
    public SceneObject? redeemedText;
    public SceneObject? thumbIcon;
    public SpriteRef completedBgSprite;

    public DailyTask? _dailyTask;
    public UIEvent? _onCompleteNowClick;

    protected override void Awake()
    {
        collectButton?.onClick.AddListener(OnCollectClick);
        completeNowButton?.onClick.AddListener(OnCompleteNowClick);
    }

    public void Bind(DailyTask task, UIEvent onCompleteNowClick)
    {
        _dailyTask = task;
        _onCompleteNowClick = onCompleteNowClick;
        // The description is the server's text: drawn as written, never read as markup.
        descriptionText?.SetPlain(task.description ?? "");
        if (rewardText is { } reward)
        {
            reward.RichText = true;
            reward.Value = EconomyTexts.TaskReward.Format(task.reward);
        }
        progressText?.SetPlain(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", task.progress, task.target));
        completeNowButton?.SceneObject.SetActive(!task.completed);
        collectButton?.SceneObject.SetActive(task.completed && !task.collected);
        if (collectButton is { } collect)
        {
            collect.Interactable = true;
        }
        redeemedText?.SetActive(task.completed && task.collected);
        var redeemed = task.completed && task.collected;
        if (redeemed && GetComponent<Image>() is { } background)
        {
            background.Sprite = completedBgSprite;
        }
        thumbIcon?.SetActive(redeemed);
        rewardText?.SceneObject.SetActive(!redeemed);
    }

    public void OnCollectClick()
    {
        if (_dailyTask is not { taskKey: { } key } task || collectButton is { Interactable: false })
        {
            return;
        }
        AudioService.Singleton.Play(SoundType.CharacterSelect);
        // The reward is the server's to decide; it is sent as the Part has it and ignored there.
        var message = new ServerObject().PutUtfString("taskKey", key).PutInt("reward", task.reward);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.CollectTaskReward, message, DailyTaskManager.LobbyRoom);
        if (collectButton is { } button)
        {
            button.Interactable = false;
        }
    }

    public void OnCompleteNowClick()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        _onCompleteNowClick?.Invoke();
    }
}
