/*
 * Passes as soon as the test project compiles and runs.
 */
namespace Casino.Sandbox.Tests;
public class SmokeTests { [Fact] public void Builds() => Assert.True(true); }
