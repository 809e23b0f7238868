// Settings, VehicleInputSettings and the camera config are shared statics: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
