/*
 * Runs every client state, and every disconnect cause but None, through StatusTexts, so a value
 * added to either enum becomes a case here and fails while its text is the fallback or a joined
 * identifier.
 */
using Drift.Rooms;

namespace Drift.Services.Tests.Rooms;

public class StatusTextTests
{
    public static TheoryData<ClientState> States() => new(Enum.GetValues<ClientState>());

    public static TheoryData<DisconnectCause> Causes() => new(Enum.GetValues<DisconnectCause>().Where(c => c != DisconnectCause.None));

    [Theory]
    [MemberData(nameof(States))]
    public void EveryStateReadsAsTextNotAsItsIdentifier(ClientState state) => AssertReadable(StatusTexts.Of(state), state.ToString());

    [Theory]
    [MemberData(nameof(Causes))]
    public void EveryDisconnectCauseReadsAsTextNotAsItsIdentifier(DisconnectCause cause) => AssertReadable(StatusTexts.Of(cause), cause.ToString());

    [Theory]
    [InlineData(ClientState.InLobby, "Connected to lobby")]
    [InlineData(ClientState.Connecting, "Connecting...")]
    [InlineData(ClientState.Disconnected, "Disconnected")]
    public void StatusLineTexts(ClientState state, string text) => Assert.Equal(text, StatusTexts.Of(state));

    /// <summary>Not the fallback and no word joined in the middle of a capital ("InLobby"), as an identifier is.</summary>
    private static void AssertReadable(string text, string identifier)
    {
        Assert.NotEqual("Unknown", text);
        // Starts at 1 because each step looks back one character: "InLobby" fails at i = 2 (n,
        // then L), while "Connected to lobby" has its only capital at 0 and passes.
        for (int i = 1; i < text.Length; i++)
            Assert.False(char.IsLower(text[i - 1]) && char.IsUpper(text[i]), $"\"{text}\" for {identifier} reads as an identifier");
    }
}
