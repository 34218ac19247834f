namespace TimberIsles.Bench;

/// <summary>The list of benchmarks; add one line per benchmark class.</summary>
public static partial class Registry
{
    public static void RegisterAll()
    {
        StoreBench.Register();
        AutoplayBench.Register();
        WorldFrameBench.Register();
        EngineFrameBench.Register();
        VehicleBench.Register();
        PhysicsBench.Register();
        NavBench.Register();
        RenderBench.Register();
        SawmillBench.Register();
        ForestBench.Register();
    }
}
