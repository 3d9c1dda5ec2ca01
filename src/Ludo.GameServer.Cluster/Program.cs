/*
 * Runs the server with cluster hosting added; a cluster node starts with the refund of open hands
 * off.
 */
using Ludo.GameServer.Cluster.Hosting;
using Ludo.GameServer.Hosting;

var app = GameServerApp.Build(args, ClusterHosting.Add);
await ClusterHosting.PrepareAsync(app.Services);
await GameServerApp.StartAsync(app, refundOpenHands: !ClusterHosting.IsNode(app.Services));
ClusterHosting.StartNode(app.Services);
return await NodeShutdown.RunAsync(app);
