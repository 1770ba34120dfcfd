using System.Collections;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The app's routines: asynchronous operations (online requests, uploads) written as iterators,
/// resumed once per frame after the frame's work and before the after-frame step, and stopped
/// (their release steps run) when the app is destroyed.
/// </summary>
public sealed partial class TarvelApp
{
    internal readonly Routines routines = new();

    /// <summary>Starts a routine of the app: its first step runs now, the rest once per frame.</summary>
    internal Routine StartRoutine(IEnumerator routine) => routines.Start(routine);
}
