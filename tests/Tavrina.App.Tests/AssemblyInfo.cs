// The app keeps class-wide state for the whole process, as the running engine does.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
