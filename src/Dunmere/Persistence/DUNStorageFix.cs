using System.Collections;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;

/// <summary>The game's guards around storage.</summary>
public static class DUNStorageFix
{
    /// <summary>
    /// Watches for a save that failed on a full disk and then shows the popup whose only way out is
    /// quitting. One poller serves the whole process, however many islands subscribe.
    /// </summary>
    public static class DiskFullListener
    {
        public const double CheckInterval = 10;

        static IEnumerator? _routine;
        static Scheduler? _scheduler;
        static bool _shown;

        /// <summary>Starts the poller on the game-clock scheduler unless one is polling already.</summary>
        public static void Subscribe()
        {
            // A poller that ended with its scheduler (a restarted session) is replaced; one that showed
            // the popup has done its work for the process.
            if (_shown || (_routine != null && _scheduler != null && _scheduler.IsRunning(_routine)))
                return;
            Scheduler? scheduler = Scheduler.Instance;
            if (scheduler == null)
            {
                Log.Warning("DiskFullListener: no scheduler to poll on.");
                return;
            }
            _scheduler = scheduler;
            _routine = Poll();
            scheduler.StartRoutine(_routine);
        }

        /// <summary>Forgets the poller, for tests that start over.</summary>
        internal static void Reset()
        {
            _routine = null;
            _scheduler = null;
            _shown = false;
        }

        static IEnumerator Poll()
        {
            while (true)
            {
                yield return Timing.time + CheckInterval;
                if (!VARNE.Storage.Storage.ShouldShowDiskFullWarning)
                    continue;
                if (!GameHooks.Notices.ShowDiskFull(DUN.DUNApp.ForceQuit))
                {
                    Log.Warning("DiskFullListener: the disk is full but there is no popup manager to say so.");
                    continue;
                }
                _shown = true;
                yield break;
            }
        }
    }
}
