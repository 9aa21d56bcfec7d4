// Controllers register in static fields, so each test owns the whole game while it runs.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
