/*
 * Element of the profile's linked_users; the sign-up reply has ints there.
 */
namespace Campus.Server.Api;

public sealed record SLinkedUserData(int LinkedUsersId, string LinkedUsersShortName, string LinkedUsersFullName, string LinkTypeName, string SrcJpg);
