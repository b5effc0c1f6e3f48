/*
 * Names the kinds of device that INativeBindings.DeviceFormFactor can report.
 */
namespace VelmoraNativeBindings;

public enum DeviceFormFactor
{
    Desktop = 0,
    Tablet = 1,
    Phone = 2,
    MacOSDesktop = 3,
}
