namespace Ridgehaul.Platform.Vehicle;

/// <summary>The kinds of view the follow camera has.</summary>
public enum CameraView
{
    /// <summary>Behind and well above the vehicle, aimed at the road ahead and into the bends.</summary>
    Chase,
    /// <summary>Far back and high up, looking down on the vehicle and the way around it.</summary>
    High,
    /// <summary>From over the front of the cab, fixed to the vehicle, looking down the road ahead.</summary>
    Cab,
}
