namespace Campus.App.Data.Common;

/// <summary>A favourite mark the server has not taken yet: what it is on and the state it should end in.</summary>
public sealed class KeptMarkData
{
    public string kind = "";
    public int id;
    public bool on;
}
