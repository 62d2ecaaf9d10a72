namespace Campus.Server.Api;

/// <summary>One element of "/dc/gender".</summary>
public sealed record GenderResData(int Id, string UniqueName, int LangId, string LangUniqueName, string Name);
