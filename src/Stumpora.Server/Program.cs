using Stumpora.Server;

var app = StumporaServer.Build(args);
await app.RunAsync();
