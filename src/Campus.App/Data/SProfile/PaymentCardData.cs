namespace Campus.App.Data.SProfile;

/// <summary>One of the student's payment cards.</summary>
public sealed class PaymentCardData
{
    public string bin = "";
    public string last4 = "";
    public string name = "";
}
