namespace Common.Language;

/// <summary>One text of the game under its key, with its translations.</summary>
public sealed record LanguageElement(string Key, IReadOnlyList<LangValuePair> Values);
