namespace Campus.Server.Data;

/// <summary>The fields of a profile edit, already checked; null leaves a field as it is. A full name is stored
/// as its first word and the rest, so FirstName and Surname come together or not at all.</summary>
public sealed record StudentEdit(
    string? FirstName, string? Surname, string? PhoneDigits, string? Email, string? AboutMe,
    string? Linkedin, string? Facebook, string? Twitter, string? Instagram);
