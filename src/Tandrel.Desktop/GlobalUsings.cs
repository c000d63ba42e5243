// The host's own folders (drawing, sound, devices, diagnostics) are open to each other.
global using Tandrel.Desktop.Diagnostics;
global using Tandrel.Desktop.Drawing;
global using Tandrel.Desktop.Devices;
global using Tandrel.Desktop.Sound;
