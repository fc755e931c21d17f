// Test classes run side by side: each test has its own scene and statics (GameStatics.ResetForTests in every fixture).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
