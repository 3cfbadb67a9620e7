// Nearly every test class here shares the engine's static world, a window or the moto server: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
