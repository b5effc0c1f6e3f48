using Stage;
using VARNEEngine;

namespace ROVA;

/// <summary>The island's road traffic; the builder reports road and tile changes to it.</summary>
public class VehicleManager : Component
{
    public IsometricGrid? grid;
}
