using DeepMine.App;

// The game's scenes plug in here with one argument once they exist, for example
//     return Launcher.Run(args, options => GameBoot.Register(options.Dev, options.Seed));
// where the registration adds scenes 0 (loading), 1 (game) and 2 (reset) to the scene manager.
return Launcher.Run(args, registerGameScenes: null);
