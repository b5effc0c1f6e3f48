namespace Stage;

/// <summary>Where particles live once born.</summary>
public enum SimulationSpace
{
    /// <summary>In the world: moving the emitter leaves its particles behind (smoke from a moving boat).</summary>
    World = 0,

    /// <summary>Under the emitter: they move with it (rain that follows the camera).</summary>
    Local = 1,
}
