namespace Common.Language;

/// <summary>A value for one language: a translated text, or the name of the font that language is drawn with.</summary>
public sealed record LangValuePair(Language Language, string Value);
