/*
 * Builds a row of quality buttons with a PauseScript and checks which of them carries the active
 * colour. The script links three things: GraphicsSettings holds the level in force,
 * SaveGame.instance supplies the colours, and the buttons choose a level when clicked. The tests
 * read colours from the button images after changing the level by click or by direct call.
 * SaveGame.instance is static, so Rig sets it for each test and clears it on disposal.
 */
using Engine;
using Engine.Tests.Support;
using Game.State;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The quality selector: which button carries the active colour, at start, after a choice, and before the catalogue is loaded.</summary>
public class PauseScriptTests
{
    private static readonly Color4 Active = Color4.FromBytes(10, 200, 30);
    private static readonly Color4 Unactive = Color4.FromBytes(90, 20, 160);

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The graphics service and the save must be in place before the frame at the end, in which
        /// the script starts and reads both.
        /// </summary>
        public Rig(int levels, int buttons, int startLevel, bool saveLoaded = true)
        {
            Engine = new TestEngine();
            // The first levels of the game's own.
            Graphics = new GraphicsSettings(new GraphicsSettings().Levels.Take(levels).ToList(), startLevel);
            Engine.Runtime.SetService(Graphics);
            Engine.Runtime.InstallUi();
            SaveGame.instance = saveLoaded ? new SaveGame { active = Active, unactive = Unactive } : null;
            var canvas = UiBuild.Canvas("Canvas").Owner;
            // White is neither the active nor the unactive colour, so a button the script did not
            // paint is told apart from both.
            Buttons = Enumerable.Range(0, buttons).Select(i => UiBuild.Button(canvas, "btn_Qualidade_" + i, $"Nível {i}", Color4.White)).ToArray();
            Script = canvas.AddComponent(new PauseScript { quality_btns = Buttons });
            Engine.Frames(1);
        }

        public TestEngine Engine { get; }
        public GraphicsSettings Graphics { get; }
        public UiButton[] Buttons { get; }
        public PauseScript Script { get; }

        public Color4 ColourOf(int i) => Buttons[i].GetComponent<UiImage>()!.Color;

        /// <summary>
        /// Returns the indexes of all matching buttons, so two highlighted at once show up as well
        /// as none.
        /// </summary>
        public int[] ActiveOnes(Color4 active) => Enumerable.Range(0, Buttons.Length).Where(i => ColourOf(i) == active).ToArray();

        public void Dispose()
        {
            // Left set, these colours would still be there for the next test that runs in this
            // process.
            SaveGame.instance = null;
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Index and level match one to one. With 4 levels but 3 buttons, level 3 has no button, so
    /// none is highlighted; an empty row must also start without failing.
    /// </summary>
    [Theory]
    // levels, buttons, level in force at start, the buttons that carry the active colour.
    [InlineData(4, 4, 2, new[] { 2 })]
    [InlineData(4, 4, 0, new[] { 0 })]
    [InlineData(3, 3, 2, new[] { 2 })]
    [InlineData(1, 1, 0, new[] { 0 })]
    [InlineData(4, 3, 3, new int[0])]
    [InlineData(4, 0, 1, new int[0])]
    public void At_start_only_the_button_of_the_level_in_force_carries_the_active_colour(int levels, int buttons, int level, int[] active)
    {
        using var r = new Rig(levels, buttons, level);
        Assert.Equal(active, r.ActiveOnes(Active));
        Assert.All(Enumerable.Range(0, buttons).Except(active), i => Assert.Equal(Unactive, r.ColourOf(i)));
    }

    /// <summary>
    /// In the last case the fifth button asks for level 4, which is clamped to 3. The colour then
    /// goes to button 3 and not to the one pressed, so the script must read the level back after
    /// setting it.
    /// </summary>
    [Theory]
    // levels, buttons, start level, button pressed, the level then in force (read back: clamped to the known levels).
    [InlineData(4, 4, 0, 3, 3)]
    [InlineData(4, 4, 3, 1, 1)]
    [InlineData(4, 4, 2, 2, 2)]
    [InlineData(4, 5, 0, 4, 3)]
    public void After_a_choice_the_button_of_the_level_in_force_alone_carries_the_active_colour(int levels, int buttons, int start,
        int pressed, int inForce)
    {
        using var r = new Rig(levels, buttons, start);
        r.Buttons[pressed].Click();
        Assert.Equal(inForce, r.Graphics.QualityLevel);
        Assert.Equal([inForce], r.ActiveOnes(Active));
        // The expensive parts of the level apply at once.
        Assert.Null(r.Graphics.PendingAntiAliasing);
        // The level's sample count is normalised before it is compared, as the settings hold the
        // normalised value.
        Assert.Equal(GraphicsSettings.NormalizeSamples(r.Graphics.Levels[inForce].AntiAliasing), r.Graphics.AntiAliasing);
    }

    [Fact]
    public void Before_the_catalogue_is_loaded_every_button_works_in_stand_in_colours_and_takes_the_catalogues_once_it_is()
    {
        using var r = new Rig(levels: 4, buttons: 4, startLevel: 1, saveLoaded: false);
        Assert.Equal([1], r.ActiveOnes(PauseScript.FallbackActive));
        Assert.Equal(PauseScript.FallbackUnactive, r.ColourOf(0));
        for (var i = 0; i < 4; i++)
        {
            r.Buttons[i].Click();
            Assert.Equal(i, r.Graphics.QualityLevel);
            Assert.Equal([i], r.ActiveOnes(PauseScript.FallbackActive));
        }

        SaveGame.instance = new SaveGame { active = Active, unactive = Unactive };
        r.Engine.Frames(1);
        // The loop ended on level 3, so that button takes the catalogue's colour. One frame is
        // enough for the script to notice the new instance, with no click needed.
        Assert.Equal([3], r.ActiveOnes(Active));
        Assert.Equal(Unactive, r.ColourOf(0));
    }

    [Fact]
    public void A_level_chosen_elsewhere_moves_the_active_colour_too()
    {
        using var r = new Rig(levels: 4, buttons: 4, startLevel: 3);
        r.Graphics.SetQualityLevel(0);
        // No frame has run since the change, so the row is repainted as part of setting the level.
        Assert.Equal([0], r.ActiveOnes(Active));
        // Hidden meanwhile, the row shows the level in force when it comes back.
        r.Script.Owner.SetActive(false);
        r.Graphics.SetQualityLevel(2);
        r.Script.Owner.SetActive(true);
        Assert.Equal([2], r.ActiveOnes(Active));
    }
}
