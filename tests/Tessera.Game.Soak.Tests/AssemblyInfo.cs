// The soaks run side by side, each in an assembly load context of its own (see IsolatedSoak); the heap soak measures
// the process's own heap, so it runs alone (see HeapSoakCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
