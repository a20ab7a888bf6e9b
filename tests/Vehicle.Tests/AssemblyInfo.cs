// Vehicle tests drive the engine's global frame loop and scenes; they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
