namespace Campus.App.Helpers;

/// <summary>A scroll view that tells a pull-to-refresh control whether the user is dragging it.</summary>
public sealed class MyScrollView : DraggingScrollView
{
}
