namespace GetawayGrid.Engine;

public sealed partial class SettingsStore
{
    /// <summary>
    /// One thread, shared by every store, that writes a store's file while the saving thread waits.
    /// A save stays synchronous (it is on disk when Save returns, in the order saves were made), but
    /// what writing costs in memory (JSON nodes, the file stream, the encoder's first-use tables) is
    /// the writer's, not the game thread's. Without the writer (it could not be started) the saving
    /// thread writes the file itself.
    /// </summary>
    private static class SaveWriter
    {
        // One save at a time, from whichever thread.
        private static readonly object Gate = new();
        // Hands a job over and its end back.
        private static readonly object Signal = new();
        private static SettingsStore? Job;
        private static bool JobDone;
        private static Exception? JobFault;
        private static Thread? Worker;

        /// <summary>Starts the writer ahead of the first save, so that save makes no thread.</summary>
        public static void Start()
        {
            lock (Gate)
            {
                if (Worker != null) return;
                try
                {
                    var thread = new Thread(Loop) { IsBackground = true, Name = "settings writer" };
                    thread.Start();
                    Worker = thread;
                }
                catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
                {
                    Worker = null;
                }
            }
        }

        public static void Write(SettingsStore store)
        {
            lock (Gate)
            {
                if (Worker == null || Thread.CurrentThread == Worker)
                {
                    store.WriteFile();
                    return;
                }
                Exception? fault;
                lock (Signal)
                {
                    Job = store;
                    JobDone = false;
                    Monitor.PulseAll(Signal);
                    while (!JobDone) Monitor.Wait(Signal);
                    fault = JobFault;
                    JobFault = null;
                }
                // What the writer could not handle is the caller's, as if it had written the file itself.
                if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
            }
        }

        private static void Loop()
        {
            while (true)
            {
                SettingsStore job;
                lock (Signal)
                {
                    while (Job == null) Monitor.Wait(Signal);
                    job = Job;
                }
                Exception? fault = null;
                try { job.WriteFile(); }
                catch (Exception e) { fault = e; }
                lock (Signal)
                {
                    Job = null;
                    JobFault = fault;
                    JobDone = true;
                    Monitor.PulseAll(Signal);
                }
            }
        }
    }
}
