// Game code is written against the engine layer only.
global using System.Numerics;
global using Ragdrag.Platform;
global using Ragdrag.Platform.Scene;
global using Ragdrag.Platform.Mathematics;
global using Ragdrag.Platform.Physics;
global using Ragdrag.Platform.Rendering;
global using Ragdrag.Platform.UI;
global using Ragdrag.Platform.Input;
global using Ragdrag.Platform.Audio;
// A routine is the language's own iterator: `yield return` writes one, the runner reads Current.
global using Routine = System.Collections.IEnumerator;
global using Color = Ragdrag.Platform.Color;
