// The engine keeps the running world in Engine.Current and resets class-wide state when a new one starts.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
