/*
 * Checks the life of a popup in PopupManager: showing by id, fading, closing and reporting the
 * close to a callback. The nested Popups class builds a scene with two hidden popups, registers
 * them under their ids and starts it; RecordingPopup notes the data of each opening, and Record
 * the outcome of a close. The manager's list changes within the call while a timed fade needs
 * frames, so tests assert some things at once and others after Step.
 */
using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI;

public class PopupTests
{
    private sealed class RecordingPopup : Popup
    {
        public List<object[]?> Shown { get; } = new();

        public override void OnShowing(object[]? inData) => Shown.Add(inData);
    }

    private sealed class Popups
    {
        /// <summary>
        /// The popups must exist before the manager's callback puts them into popupInfos, and Start
        /// comes last so that it runs with the ids registered.
        /// </summary>
        public Popups()
        {
            Ui = new UiScene();
            First = Add("first");
            Second = Add("second");
            Manager = Ui.Scene.CreateObject("PopupManager").AddComponent<PopupManager>(m =>
            {
                m.popupInfos.Add(new PopupManager.PopupInfo { popupId = "first", popup = First });
                m.popupInfos.Add(new PopupManager.PopupInfo { popupId = "second", popup = Second });
            });
            Ui.Start();
        }

        public UiScene Ui { get; }

        public RecordingPopup First { get; }

        public RecordingPopup Second { get; }

        public PopupManager Manager { get; }

        public List<(bool Cancelled, object[]? Data)> Closed { get; } = new();

        public void Record(bool cancelled, object[]? data) => Closed.Add((cancelled, data));

        private RecordingPopup Add(string id)
        {
            var rect = Ui.AddStretched(id);
            rect.SceneObject.AddComponent<OpacityGroup>();
            // Deactivated before the popup component is added, so the popup begins hidden.
            rect.SceneObject.SetActive(false);
            return rect.SceneObject.AddComponent<RecordingPopup>(p =>
            {
                // Two of the scene's quarter-second frames, which is why tests step twice to
                // finish a fade.
                p.animDuration = 0.5f;
                p.canAndroidBackClosePopup = true;
            });
        }
    }

    private static float Alpha(Popup popup) => popup.GetComponent<OpacityGroup>()!.Alpha;

    [Fact]
    public void Show_opens_the_popup_and_hands_it_the_data_within_the_call()
    {
        var popups = new Popups();
        var data = new object[] { 120, 300 };

        PopupManager.instance!.Show("first", data);

        Assert.True(popups.First.SceneObject.ActiveSelf);
        Assert.Same(data, Assert.Single(popups.First.Shown));
        // Still transparent here: the object is active at once, but the fade needs the frames that
        // follow.
        Assert.Equal(0f, Alpha(popups.First));
        popups.Ui.Step(2);
        Assert.Equal(1f, Alpha(popups.First));
        Assert.Equal(new Popup[] { popups.First }, popups.Manager.ActivePopups);
    }

    [Fact]
    public void A_popup_hidden_and_reshown_within_its_duration_ends_visible()
    {
        var popups = new Popups();
        popups.Manager.Show("first");
        popups.Ui.Step(2);

        popups.First.Hide(false);
        // One frame is half of the 0.5 s fade-out: the popup has already left the list, but its
        // object is still active.
        popups.Ui.Step();
        Assert.Empty(popups.Manager.ActivePopups);
        Assert.True(popups.First.SceneObject.ActiveSelf);

        popups.Manager.Show("first");
        // Six frames are 1.5 s, well past the end of the interrupted fade-out, so a deactivation
        // left over from it would be noticed.
        popups.Ui.Step(6);

        Assert.True(popups.First.SceneObject.ActiveSelf);
        Assert.True(popups.First.IsShowing);
        Assert.Equal(1f, Alpha(popups.First));

        // Without the reshow the fade-out ends with the object deactivated.
        popups.First.Hide(false);
        popups.Ui.Step(2);
        Assert.False(popups.First.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CloseActivePopup_closes_only_the_newest_and_only_when_it_allows_it()
    {
        var popups = new Popups();
        popups.Manager.Show("first", null, popups.Record);
        popups.Manager.Show("second", null, popups.Record);

        Assert.True(popups.Manager.CloseActivePopup());
        Assert.Equal(new Popup[] { popups.First }, popups.Manager.ActivePopups);
        Assert.Equal((true, (object[]?)null), Assert.Single(popups.Closed));
        Assert.True(popups.First.IsShowing);

        popups.First.canAndroidBackClosePopup = false;
        // The newest popup refuses to close, yet the call returns true; false is the answer once
        // no popup is open, as the last assertion checks.
        Assert.True(popups.Manager.CloseActivePopup());
        Assert.True(popups.First.IsShowing);
        Assert.Single(popups.Closed);

        popups.First.Hide(false);
        Assert.False(popups.Manager.CloseActivePopup());
    }

    [Fact]
    public void HideWithAction_reports_a_confirmed_close_with_exactly_the_action()
    {
        var popups = new Popups();
        popups.Manager.Show("first", null, popups.Record);

        popups.First.HideWithAction("x");
        // The popup is already closing, so this call must not report again, and "x" stays the one
        // action delivered.
        popups.First.HideWithAction("y");

        var (cancelled, data) = Assert.Single(popups.Closed);
        Assert.False(cancelled);
        Assert.Equal(new object[] { "x" }, data);
    }

    [Fact]
    public void Showing_an_open_popup_again_lists_it_twice_and_only_replaces_the_callback()
    {
        var popups = new Popups();
        var first = new List<bool>();
        popups.Manager.Show("first", null, (c, _) => first.Add(c));
        popups.Manager.Show("first", null, popups.Record);

        // The second Show does not open the popup again, so OnShowing ran once, but it adds a list
        // entry. One Hide then removes one entry and calls the newer callback, leaving the popup
        // listed.
        Assert.Single(popups.First.Shown);
        Assert.Equal(2, popups.Manager.ActivePopups.Count);

        popups.First.Hide(false);
        Assert.Empty(first);
        Assert.Single(popups.Closed);
        Assert.Equal(new Popup[] { popups.First }, popups.Manager.ActivePopups);
    }

    [Fact]
    public void An_unknown_id_is_logged_and_opens_nothing()
    {
        var popups = new Popups();
        using var log = Log.Capture();

        popups.Manager.Show("shop");

        Assert.Equal(new[] { "[PopupController] Popup with id shop does not exist" }, log.Errors);
        Assert.Empty(popups.Manager.ActivePopups);
    }

    [Fact]
    public void A_zoom_of_duration_zero_applies_full_alpha_and_the_curves_end_as_scale_inside_the_call()
    {
        var popups = new Popups();
        var panel = popups.Ui.AddRect("panel", popups.Second.SceneObject);
        popups.Second.animType = Popup.AnimType.Zoom;
        popups.Second.animDuration = 0f;
        popups.Second.animContainer = panel;
        popups.Second.animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1.25f);

        popups.Manager.Show("second");

        // No Step has run, so these values were set inside Show. The scale is the curve's value at
        // its end, 1.25, and not 1.
        Assert.Equal(1f, Alpha(popups.Second));
        Assert.Equal(1.25f, panel.Transform.LocalScale.X);
        Assert.Equal(1.25f, panel.Transform.LocalScale.Y);
    }
}
