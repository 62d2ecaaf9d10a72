namespace Campus.Ui.Core;

/// <summary>A mutable configuration object held by a component that must be copied, not shared, by a clone.</summary>
public interface ICloneableConfig
{
    object CloneConfig(CloneMap map);
}
