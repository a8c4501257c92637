/*
 * Disposes the objects in a list supplied by its creator, last entry first.
 */
namespace Sinkhole.Engine;

/// <summary>Closes the stores' files when their loop shuts down.</summary>
internal sealed class ServiceShutdown : IEngineSystem
{
    readonly List<IDisposable> _owned;

    public ServiceShutdown(List<IDisposable> owned) => _owned = owned;

    public int Order => int.MaxValue;

    public void Shutdown()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            // Caught per item, so one failing Dispose doesn't stop the rest.
            try { _owned[i].Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "closing " + _owned[i].GetType().Name); }
        }
        // Empties the creator's list too; a repeated Shutdown then disposes nothing twice.
        _owned.Clear();
    }
}
