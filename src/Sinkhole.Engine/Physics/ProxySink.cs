using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Sinkhole.Engine;

/// <summary>Collects tree query hits into a reused list (no allocation per query).</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    readonly List<IDynamicTreeProxy> _into;
    public ProxySink(List<IDynamicTreeProxy> into) { _into = into; }
    public void Add(in IDynamicTreeProxy item) => _into.Add(item);
}
