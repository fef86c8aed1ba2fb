// The rules hold no scene and no statics that change, so the classes run side by side. Tests that need a scene
// stay in Tessera.Game.Tests, which runs one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
