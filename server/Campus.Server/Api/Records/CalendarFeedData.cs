namespace Campus.Server.Api;

/// <summary>The student's calendar feed: the address to subscribe to (https or http, as the server is reached) and the same as webcal.</summary>
public sealed record CalendarFeedData(string Url, string Webcal);
