namespace Engine;

/// <summary>The one background thread that reads bundles and decodes their objects. The waiting job whose operation
/// has the highest <see cref="AsyncOperation.priority"/> runs next (read when it is picked, so a later change counts);
/// equal priorities run in the order they came.</summary>
internal static class LoadingThread
{
    /// <summary>Background work plus the main-thread step that publishes its result.</summary>
    internal sealed class Job
    {
        const int Waiting = 0, Running = 1, Ran = 2;

        readonly AsyncOperation operation;
        readonly Action work;
        readonly Action publish;
        int state;
        int published;
        internal long order;

        public Job(AsyncOperation operation, Action work, Action publish)
        {
            this.operation = operation;
            this.work = work;
            this.publish = publish;
        }

        internal int priority => operation.priority;

        internal void Run()
        {
            if (Interlocked.CompareExchange(ref state, Running, Waiting) != Waiting) return;
            try { work(); }
            catch (Exception e) { Debug.LogException(e); }
            finally
            {
                // A monitor rather than an event: nothing to dispose for each of the many jobs.
                lock (this)
                {
                    state = Ran;
                    Monitor.PulseAll(this);
                }
            }
            MainThread.Post(Publish);
        }

        void Publish()
        {
            if (Interlocked.Exchange(ref published, 1) == 0) publish();
        }

        /// <summary>The main thread needs the result now: runs the work here when the thread has not started it yet,
        /// otherwise waits for the thread, then publishes.</summary>
        internal void CompleteNow()
        {
            Run();
            lock (this)
            {
                while (state != Ran) Monitor.Wait(this);
            }
            Publish();
        }
    }

    static readonly object gate = new();
    static readonly List<Job> waiting = new();
    static long nextOrder;
    static Thread? thread;

    internal static void Enqueue(Job job)
    {
        lock (gate)
        {
            job.order = nextOrder++;
            waiting.Add(job);
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "Engine loading" };
                thread.Start();
            }
            Monitor.Pulse(gate);
        }
    }

    static void Loop()
    {
        while (true)
        {
            Job next;
            lock (gate)
            {
                while (waiting.Count == 0) Monitor.Wait(gate);
                next = waiting[0];
                foreach (var j in waiting)
                    if (j.priority > next.priority || (j.priority == next.priority && j.order < next.order)) next = j;
                waiting.Remove(next);
            }
            next.Run();
        }
    }
}
