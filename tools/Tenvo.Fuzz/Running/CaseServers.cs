using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Running;

/// <summary>The loopback servers of one case (one per origin it names) and the placeholders they fill in.</summary>
public sealed class CaseServers : IDisposable
{
    private readonly LoopbackServer? main;
    private readonly LoopbackServer? other;

    public CaseServers(MachinePlan plan, string root)
    {
        if (plan.NeedsServers)
        {
            main = new LoopbackServer(plan.Routes);
            other = new LoopbackServer(plan.OtherRoutes);
        }

        Values = new Placeholders(root, main?.Origin, other?.Origin);
        main?.Use(Values);
        other?.Use(Values);
    }

    public Placeholders Values { get; }

    public void Dispose()
    {
        main?.Dispose();
        other?.Dispose();
    }
}
