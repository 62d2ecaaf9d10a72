/*
 * Element of a lesson's Students array, in today's and week replies.
 */
namespace Campus.Server.Api;

public sealed record SStudentsData(int Id, string SrcJpg, string FullName, string ShortName);
