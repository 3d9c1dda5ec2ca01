using System.Numerics;
using Common;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>The daily tasks panel: asks the server for the day's tasks each time it is shown and lists its answer.</summary>
public sealed class DailyTaskManager : Behaviour, IAnyServerObjectVarListener
{
    public const string LobbyRoom = "The Lobby";
    public const string DailyTaskResponse = "get_daily_task";

    public SceneObject? dailyTaskItemPrefab;
    public SceneObject? dailyTaskContent;

    /// <summary>Where the button of an open task leads; the scene wires it.</summary>
    public readonly UIEvent onCompleteNowClick = new();

    /// <summary>Height of one row of the list.</summary>
    public float itemStep = 100;

    private bool _listening;

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != DailyTaskResponse || dailyTaskContent is null || dailyTaskItemPrefab is null)
        {
            return;
        }
        dailyTaskContent.Clear();
        var tasks = BaseResponse.ReadList<DailyTask>(value);
        for (var i = 0; i < tasks.Count; i++)
        {
            var item = SceneObject.Instantiate(dailyTaskItemPrefab, dailyTaskContent);
            item.Name = $"Task{i}";
            item.Transform.AnchoredPosition = new Vector2(0, i * itemStep);
            item.GetComponent<DailyTaskItem>()?.Bind(tasks[i], onCompleteNowClick);
        }
        Log.Info($"The daily tasks list {tasks.Count} tasks.");
    }

    protected override void OnEnable()
    {
        // Registered here rather than at the first frame: the answer to the request below may come before it.
        if (!_listening)
        {
            _listening = true;
            Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        }
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.DailyTask, null, LobbyRoom);
    }
}
