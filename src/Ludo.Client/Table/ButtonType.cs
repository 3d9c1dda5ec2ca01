namespace Ludo;

/// <summary>The table buttons whose presses become <c>ButtonClick</c> entities.</summary>
public enum ButtonType
{
    BackToLobby = 0,
    ChangeTable = 1,
}
