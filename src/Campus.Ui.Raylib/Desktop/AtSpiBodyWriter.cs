using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>Writes a message body; by reference, as the writer is a struct whose copy would lose what was written.</summary>
internal delegate void AtSpiBodyWriter(ref MessageWriter writer);
