namespace Campus.Server.Api;

/// <summary>The reply of "/users".</summary>
public sealed record SignUpResData(
    int Id, int ControlPointId, int GenderId, int LangId, int UsersTypeId, int FamilyStatusId,
    string FirstName, string Surname, string Patronymic, string FullName, string LowerFullName,
    string Birthday, string DateRegister, int Active, int[] AllowControlPoint, int[] LinkedUsers,
    string SrcJpg, string InsTimestamp, string UpdTimestamp);
