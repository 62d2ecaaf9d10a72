namespace Campus.Ui.Core;

/// <summary>Runtime state that a clone must not inherit: the field starts at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCloneAttribute : Attribute
{
}
