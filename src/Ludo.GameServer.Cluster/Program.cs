using Ludo.GameServer.Hosting;

var app = GameServerApp.Build(args);
await GameServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
