/*
 * Says whether a profile edit was stored or what prevented it.
 */
namespace Campus.Server.Data;

public enum StudentEditOutcome
{
    Saved,
    NoAccount,
    PhoneTaken,
    EmailTaken,
}
