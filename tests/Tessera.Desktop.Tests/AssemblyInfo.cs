// Window test classes run side by side, each window on a display of its own; in-process classes share one collection
// unless they touch no process-wide state (see TestCollections).
[assembly: CollectionBehavior(typeof(Tessera.Desktop.Tests.TestCollections))]
