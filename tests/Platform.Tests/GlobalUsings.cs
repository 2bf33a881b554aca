global using System.Numerics;
global using Ragdrag.Platform;
global using Ragdrag.Platform.Hosting;
global using Ragdrag.Platform.Scene;
global using Ragdrag.Platform.Mathematics;
global using Color = Ragdrag.Platform.Color;
