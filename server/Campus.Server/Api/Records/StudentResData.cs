namespace Campus.Server.Api;

/// <summary>The profile as sent (payment_card and linked_users as arrays of objects). upd_timestamp, last, is the
/// time of the record's latest change; the client reads only the keys it knows.</summary>
public sealed record StudentResData(
    int Id, int LangId, string LangUniqueName, string CompanyName, string ControlPointName,
    string FirstName, string Surname, string Patronymic, string FullName, string Birthday, int Active,
    int[] AllowControlPoint, string SrcJpg, string Email, string AboutMe, string QrCode, string Phone,
    string Linkedin, string Facebook, string Twitter, string Instagram, PaymentCardData[] PaymentCard,
    string CountryRegionCity, string CountryCity, SBalanceData Balance, SLinkedUserData[] LinkedUsers,
    string UpdTimestamp);
