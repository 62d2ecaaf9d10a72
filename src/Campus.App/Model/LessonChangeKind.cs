namespace Campus.App.Model;

/// <summary>How a lesson differs from the copy kept of it.</summary>
public enum LessonChangeKind
{
    Added,
    Cancelled,
    Moved,
    Room,
    Teacher,
    Link,
}
