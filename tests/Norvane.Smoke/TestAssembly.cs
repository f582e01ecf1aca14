// One game at a time: games side by side on software GL starve each other and miss their waits.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
