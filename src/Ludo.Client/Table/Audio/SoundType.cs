namespace Ludo;

/// <summary>Every sound the game plays; the values are the keys of the sound list.</summary>
public enum SoundType
{
    CharacterSelect = 0,
    ButtonClick = 1,
    PopUpOpen = 2,
    CollectCoins = 3,
    GameWin = 4,
    OpponentWin = 5,
    PlayerTurn = 6,
    TimerAlert = 7,
    TokenReachHome = 8,
    FriendJoinRoom = 9,
    Countdown = 10,
    ClockTick = 11,
    BackgroundMusic = 12,
    DiceSix = 13,
    DiceOther = 14,
    WheelTick = 15,
    DiceRoll = 16,
    TokenMove = 17,
    TokenKill = 18,
    GameWinLudo = 19,
    SafePositionLudo = 20,
    DashboardMusic = 21,
}
