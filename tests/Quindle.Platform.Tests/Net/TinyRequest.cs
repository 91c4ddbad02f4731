/*
 * Carries one parsed request, its body already decoded, to the tests.
 */
namespace Quindle.Platform.Tests.Net;

internal sealed record TinyRequest(string RequestLine, IReadOnlyDictionary<string, string> Headers, string Body);
