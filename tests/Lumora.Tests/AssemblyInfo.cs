// Each test's game lives on a host of its own, so test classes run side by side. Tests that change the
// process itself (the console) sit in the "Process" collection, which runs alone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
