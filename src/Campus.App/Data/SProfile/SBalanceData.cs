namespace Campus.App.Data.SProfile;

/// <summary>The student's balance and the amount at which its gauge is full.</summary>
public sealed class SBalanceData
{
    public float value;
    public int max_value;
}
