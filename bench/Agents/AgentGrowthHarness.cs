using Bench.Check;
using Bench.Growth;
using Platform;

namespace Bench.Agents;

/// <summary>
/// The agents' ticks of the patrol/flee crowd at 2,000, 8,000 and 32,000 agents (1x, 4x, 16x), the ground and the
/// player's reach growing with the crowd so the work per agent stays the same; the sizes are measured in turn. The rest
/// of each frame runs unmeasured with the agents switched off. Args: [rounds] [frames a round] (defaults 10, 30).
/// </summary>
public sealed class AgentGrowthHarness : IHarness, IChecked
{
    private const string Series = "patrol/flee crowd";

    public string Name => "growth-agents";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 10), HarnessArgs.Int(args, 1, 30)).Print();

    public void Check(CheckRun run)
    {
        var table = Measure(rounds: 6, framesPerRound: 15);
        run.Growth(table);
        run.AtMost("32k agents' ticks over 2k", table.Ratio(Series, 16), 16, "F2", "x");
        run.NoAllocation("32k agents' ticks", table.Row(Series, 16).Stats);
    }

    private static GrowthTable Measure(int rounds, int framesPerRound)
    {
        var table = new GrowthTable("agents' ticks, patrol/flee crowd", "agents", "growth-agents");
        table.Measure(new[] { 1, 4, 16 }.Select(scale => new GrowthPoint(Series, scale, 2000 * scale, () => Crowd(2000 * scale))).ToList(),
            warmupFrames: 200, rounds, framesPerRound);
        return table;
    }

    private static GrowthWork Crowd(int count)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var agents = PatrolFleeCrowd.Build(engine, count).Agents;
        return new GrowthWork(
            Measured: () =>
            {
                foreach (var agent in agents) agent.Tick();
            },
            Before: () =>
            {
                CrowdScene.SetActive(agents, false);
                engine.Step(CrowdScene.Frame);
                CrowdScene.SetActive(agents, true);
            });
    }
}
