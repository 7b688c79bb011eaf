using Stumpora.Server;
using Stumpora.Server.Sessions;
using Stumpora.Server.TestHost;

// The services with tickets signed by a key the parent process passes in STUMPORA_TEST_TICKET_KEY (hex).
// Prints "listening URL" once ready, and stops when its standard input closes, so it never outlives its parent.
var key = Environment.GetEnvironmentVariable("STUMPORA_TEST_TICKET_KEY")
    ?? throw new InvalidOperationException("STUMPORA_TEST_TICKET_KEY is not set");
var tickets = new SignedTickets(Convert.FromHexString(key));
var app = StumporaServer.Build(args, b => b.Services.AddSingleton<ISessionValidator>(tickets));
await app.StartAsync();
Console.WriteLine("listening " + app.Urls.First());
await Console.In.ReadToEndAsync();
await app.StopAsync();
