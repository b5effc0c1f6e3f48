public static partial class DUNEnums
{
    /// <summary>Where a grid tile is in its life.</summary>
    public enum Status
    {
        /// <summary>Not placed yet.</summary>
        None = 0,

        /// <summary>A new tile being positioned by the builder.</summary>
        Preview = 1,

        /// <summary>A placed tile lifted for a move.</summary>
        Moving = 2,

        /// <summary>Placed on the grid.</summary>
        Created = 3,

        /// <summary>Removed; its object is being destroyed.</summary>
        Destroyed = 4,
    }
}
