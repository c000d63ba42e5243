// The runtime has one current game and GameManager keeps statics across scenes, as the game does;
// tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
