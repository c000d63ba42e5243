// The runtime's namespaces, one per subsystem folder, are open to every file of this project.
global using Tandrel.Runtime;
global using Tandrel.Runtime.Audio;
global using Tandrel.Runtime.Audio.Synth;
global using Tandrel.Runtime.Content;
global using Tandrel.Runtime.Devices;
global using Tandrel.Runtime.Host;
global using Tandrel.Runtime.Maths;
global using Tandrel.Runtime.Physics;
global using Tandrel.Runtime.Platform;
global using Tandrel.Runtime.Rendering;
global using Tandrel.Runtime.Text;
global using Tandrel.Runtime.UI;
global using Tandrel.Runtime.View;
global using Tandrel.Content;
