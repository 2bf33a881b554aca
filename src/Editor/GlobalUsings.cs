global using System.Numerics;
global using Ragdrag.Platform;
global using Ragdrag.Platform.Scene;
