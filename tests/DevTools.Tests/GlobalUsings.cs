global using System.Numerics;
global using Ragdrag.DevTools;
global using Ragdrag.Platform;
global using Ragdrag.Platform.Hosting;
global using Ragdrag.Platform.Scene;
