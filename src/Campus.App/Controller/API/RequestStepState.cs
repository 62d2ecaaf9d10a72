namespace Campus.App.Controller.API;

/// <summary>Where a request task stands.</summary>
public enum RequestStepState
{
    NotBegun,
    Waiting,
    Finished,
}
