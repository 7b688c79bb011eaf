/*
 * Adds two bearer schemes to the generated API description and marks the operations that need
 * them. The link is the AuthScheme metadata on an endpoint: its Name is both the key of the
 * declared scheme and the target of the operation's reference, so the two must match.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Stumpora.Server.Backend.Http;

/// <summary>Declares the bearer schemes in the API description and names the one each call needs.</summary>
public static class OpenApiSecurity
{
    public static void Describe(OpenApiOptions options)
    {
        options.AddDocumentTransformer((document, _, _) =>
        {
            // Created only when absent, so components added earlier are kept.
            document.Components ??= new OpenApiComponents();
            document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
            document.Components.SecuritySchemes[AuthScheme.Session.Name] = Bearer(
                "The sessionTicket of a sign-in (/api/login/*, /api/register), sent as Authorization: Bearer <ticket>.");
            document.Components.SecuritySchemes[AuthScheme.SocialToken.Name] = Bearer(
                "The accessToken of a social network sign-in (/social/login), sent as Authorization: Bearer <token>.");
            return Task.CompletedTask;
        });
        options.AddOperationTransformer((operation, context, _) =>
        {
            foreach (var scheme in context.Description.ActionDescriptor.EndpointMetadata.OfType<AuthScheme>())
            {
                operation.Security ??= [];
                // Each scheme becomes its own requirement, which OpenAPI reads as alternatives.
                // The empty list is the scope list, which bearer schemes leave empty.
                operation.Security.Add(new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(scheme.Name, context.Document)] = [] });
            }
            return Task.CompletedTask;
        });
    }

    private static OpenApiSecurityScheme Bearer(string description) => new()
    {
        Type = SecuritySchemeType.Http,
        Scheme = "bearer",
        Description = description,
    };
}
