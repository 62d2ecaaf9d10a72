namespace Campus.Server.Api;

/// <summary>One element of "/dc/lang".</summary>
public sealed record LanguageData(int Id, string UniqueName, int LangId, string LangUniqueName, string Name, string Flag);
