// The engine and the game keep their state in statics (as the game is designed); tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
