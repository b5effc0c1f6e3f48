namespace ROVA;

/// <summary>What a vehicle is for; service vehicles have values of 0 and above.</summary>
public enum VehicleType
{
    None = -99,
    Civilian = -2,
    Taxi = -1,
    Ambulance = 1,
    FireTruck = 2,
    Police = 3,
}
