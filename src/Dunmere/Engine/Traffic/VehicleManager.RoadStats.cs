/*
 * Keeps the books for one road type: how many elements it has, and which vehicles are wanted and
 * alive on it. A RoadStats belongs to one VehicleManager and hands out a VehicleRegistration per
 * call of RegisterVehicle. The registration only stores templates, instances and the wanted count;
 * raising or lowering that count sets the owner's needsRefresh, and the manager's next refresh
 * does the spawning and removing through AddInstance and RemoveInstance.
 */
using Stage;

namespace ROVA;

public partial class VehicleManager
{
    /// <summary>One road type's element count and vehicle registrations, in registration order.</summary>
    public class RoadStats
    {
        readonly VehicleManager _owner;
        readonly int _type;
        int _area;
        readonly List<VehicleRegistration> _registrations = new();

        public RoadStats(VehicleManager owner, int type)
        {
            _owner = owner;
            _type = type;
        }

        public VehicleManager Owner => _owner;

        public int Type => _type;

        public int Area
        {
            get => _area;
            set => _area = value;
        }

        public IReadOnlyList<VehicleRegistration> Registrations => _registrations;

        /// <summary>
        /// Goes through the virtual factory, so a subclass can supply its own registration class.
        /// The new registration wants 0 vehicles, so none appear until PreferredCount is set.
        /// </summary>
        public VehicleRegistration RegisterVehicle(VehicleType vehicleType, IEnumerable<SceneObject> templates)
        {
            VehicleRegistration registration = CreateRegistrationForTemplates(vehicleType, templates);
            _registrations.Add(registration);
            return registration;
        }

        public void UnregisterVehicle(VehicleRegistration registration) => _registrations.Remove(registration);

        public virtual VehicleRegistration CreateRegistrationForTemplates(VehicleType vehicleType, IEnumerable<SceneObject> templates) =>
            new(this, vehicleType, templates);
    }

    /// <summary>Templates of one vehicle type on one road type, the live instances and how many are wanted.</summary>
    public class VehicleRegistration
    {
        readonly RoadStats _stats;
        readonly List<SceneObject> _templates;
        readonly List<Vehicle> _instances = new();
        int _preferredCount;
        readonly VehicleType _vehicleType;

        public VehicleRegistration(RoadStats stats, VehicleType vehicleType, IEnumerable<SceneObject> templates)
        {
            _stats = stats;
            _vehicleType = vehicleType;
            // The templates are copied into a new list, so later changes to the caller's
            // collection do not reach the registration; AddTemplate does.
            _templates = new List<SceneObject>(templates);
        }

        public int RoadType => _stats.Type;

        public RoadStats Stats => _stats;

        public IReadOnlyList<Vehicle> Instances => _instances;

        public VehicleType VehicleType => _vehicleType;

        /// <summary>
        /// Builds a new array on each call; the spawn loop reads TemplateList instead to avoid that
        /// copy.
        /// </summary>
        public SceneObject[] Templates => _templates.ToArray();

        internal IReadOnlyList<SceneObject> TemplateList => _templates;

        /// <summary>A different value is stored (never below 0) and marks the manager for a refresh.</summary>
        public int PreferredCount
        {
            get => _preferredCount;
            set
            {
                if (value == _preferredCount)
                    return;
                // A negative count becomes 0, so -3 asks for the removal of all instances just as
                // 0 does.
                _preferredCount = Math.Max(0, value);
                _stats.Owner.needsRefresh = true;
            }
        }

        public void AddTemplate(SceneObject template) => _templates.Add(template);

        /// <summary>
        /// Only records the vehicle; the manager places it in the scene.
        /// </summary>
        internal void AddInstance(Vehicle vehicle) => _instances.Add(vehicle);

        internal bool RemoveInstance(Vehicle vehicle) => _instances.Remove(vehicle);

        public override string ToString() => _vehicleType.ToString();
    }
}
