// The engine keeps one current loop per process: every test class that uses it (or the log, or the data folder)
// runs in the one default collection, one test at a time. Classes that touch no process-wide state name a
// collection of their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
