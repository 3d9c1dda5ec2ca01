namespace Platform.Audio;

/// <summary>A sound named by the game ("sfx/dice_roll", "music/dashboard"), with its length in seconds.</summary>
public sealed record AudioClip(string Name, float Length);
