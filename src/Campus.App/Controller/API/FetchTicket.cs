namespace Campus.App.Controller.API;

/// <summary>
/// One fetch of a lesson list, as it was started: the list and the generation it belongs to. A retry
/// of the call carries the same ticket, so it builds only while no newer fetch of the list has begun.
/// </summary>
public sealed class FetchTicket
{
    internal FetchTicket(ListFetch list, int generation)
    {
        List = list;
        Generation = generation;
    }

    public ListFetch List { get; }

    public int Generation { get; }

    /// <summary>No clear and no other fetch of the list has begun since this one.</summary>
    public bool IsLatest => Generation == List.Generation;

    /// <summary>The request was sent: a newest fetch takes the failure placeholder away.</summary>
    public void Began() => List.Began(this);

    /// <summary>No answer, an error status or a body that does not read: the newest fetch shows the placeholder.</summary>
    public void Failed() => List.Failed(this);
}
