namespace Game.Platform;

/// <summary>How the desktop's advertisement simulator behaves, so that every path of the ad flow can be played.</summary>
public sealed class AdSimulatorSettings
{
    /// <summary>Chance, 0 to 1, that a load that reached the network finds an ad (else "no fill").</summary>
    public double fillRate = 1;
    /// <summary>Seconds of real time a load takes.</summary>
    public double loadLatency = 1.5;
    /// <summary>Chance, 0 to 1, that a load fails on the way (a network time-out).</summary>
    public double loadFailureRate;
    /// <summary>Chance, 0 to 1, that showing a ready ad fails.</summary>
    public double displayFailureRate;
    /// <summary>Seed of the simulator's chances and of the ads it picks, so a run can be replayed.</summary>
    public int seed = 1;
    /// <summary>The country the simulated service believes the device is in (two capital letters).</summary>
    public string countryCode = "US";

    public AdSimulatorSettings Clone() => (AdSimulatorSettings)MemberwiseClone();
}
