// Class-wide single-instance services make tests share state: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
