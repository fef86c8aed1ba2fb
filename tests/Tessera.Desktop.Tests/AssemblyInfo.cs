// Window tests run side by side, each window on a display of its own; the in-process tests that touch process-wide
// state (scenes, singletons, the log sink, Raylib) share one collection, so they run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
