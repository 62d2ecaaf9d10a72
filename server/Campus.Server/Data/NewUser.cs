/*
 * Groups the values of a new user into one immutable record.
 */
namespace Campus.Server.Data;

public sealed record NewUser(string Phone, string PasswordHash, string FirstName, string Surname, string Patronymic,
    string Email, string Birthday, long GenderId, string Lang);
