/*
 * Holds the saved form of one running build, so that it can be tracked without its building being
 * loaded. StartTracking fills an entry from a live building; ToRecord turns it into a plain map,
 * and FromRecord checks such a map field by field before making an entry again. FromRecord sets
 * only templateName, and the manager's OnDeserialize then looks the template up by that name.
 */
using Stage;

public partial class DUNBuilderManager
{
    /// <summary>One running build.</summary>
    public class BuildInfo
    {
        public SceneObject? template;
        public string? serializationKey;
        public double finishTime;
        public bool speedupped;
        public DUNEnums.BuildingState state;
        public int level;

        /// <summary>The template's object name as stored; kept so that a missing template still saves its name.</summary>
        internal string? templateName;

        /// <summary>
        /// Turns negative once the finish time has passed and ignores speedupped; without a Timing
        /// instance the clock reads 0.
        /// </summary>
        public double Timeleft => finishTime - (VARNE.Scheduling.Timing.Instance?.GameTime ?? 0);

        /// <summary>
        /// The finish moment itself counts as finished: with finishTime 100, a now of 100 gives
        /// true.
        /// </summary>
        public bool IsFinished(double now) => speedupped || finishTime <= now;

        internal Dictionary<string, object?> ToRecord() => new()
        {
            ["name"] = template != null ? template.Name : templateName,
            ["serializationKey"] = serializationKey,
            ["finishTime"] = finishTime,
            ["speedupped"] = speedupped,
            ["buildingstate"] = (int)state,
            ["buildinglevel"] = level,
        };

        /// <summary>A build from its stored record, or null with the reason when a field is missing or of another kind.</summary>
        internal static BuildInfo? FromRecord(object? stored, out string? problem)
        {
            problem = null;
            if (stored is not Dictionary<string, object?> record)
            {
                problem = "the record is not a map";
                return null;
            }
            // The chain stops at the first bad field, so problem names just that one. The name may
            // be null but its key must exist; a null serializationKey is refused, and finishTime
            // must be a boxed double, so an int 100 fails.
            if (!record.TryGetValue("name", out object? name) || (name != null && name is not string))
                problem = "\"name\" is missing or not a text";
            else if (!record.TryGetValue("serializationKey", out object? key) || key is not string)
                problem = "\"serializationKey\" is missing or not a text";
            else if (!record.TryGetValue("finishTime", out object? finish) || finish is not double)
                problem = "\"finishTime\" is missing or not a double";
            else if (!record.TryGetValue("speedupped", out object? sped) || sped is not bool)
                problem = "\"speedupped\" is missing or not a bool";
            else if (record.TryGetValue("buildingstate", out object? state) && state is not int)
                problem = "\"buildingstate\" is not a 32-bit integer";
            else if (record.TryGetValue("buildinglevel", out object? level) && level is not int)
                problem = "\"buildinglevel\" is not a 32-bit integer";
            if (problem != null)
                return null;

            // State and level are optional: absent they become 0, while a present value of another
            // type, null included, was refused above.
            return new BuildInfo
            {
                templateName = (string?)record["name"],
                serializationKey = (string)record["serializationKey"]!,
                finishTime = (double)record["finishTime"]!,
                speedupped = (bool)record["speedupped"]!,
                state = record.TryGetValue("buildingstate", out object? s) && s is int st ? (DUNEnums.BuildingState)st : 0,
                level = record.TryGetValue("buildinglevel", out object? l) && l is int lv ? lv : 0,
            };
        }
    }
}
