// Test classes run side by side: each test has its own scene and statics (see SceneTest).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
