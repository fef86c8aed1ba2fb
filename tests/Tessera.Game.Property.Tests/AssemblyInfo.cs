// Each property runs in an assembly load context of its own (see OwnContext), so the classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
