#!/usr/bin/python3
"""A screen reader's walk through the running app, through the desktop's AT-SPI bindings only.

Signs in with the phone and password given, reads today's cards and checks in through the dialog,
listening to focus events and announcements on the way. Then it asks the test to stop the server
(a line "stop-server" on stdout, answered by a line on stdin) and opens today's lessons and the week
again, to hear what the app says while the server is out of reach. Prints one JSON object last: what
it found and heard at each step; the test that runs it decides what is right. Exits non-zero with a
message when a step can't go on.
"""
import json
import subprocess
import sys
import time

import gi

gi.require_version("Atspi", "2.0")
from gi.repository import Atspi, GLib  # noqa: E402

report = {}
heard = []
announced = []


def fail(message):
    report["failed"] = message
    print(json.dumps(report))
    sys.exit(1)


def app():
    desktop = Atspi.get_desktop(0)
    for _ in range(200):
        for i in range(desktop.get_child_count()):
            a = desktop.get_child_at_index(i)
            if a is not None and a.get_name() == "Campus":
                return a
        time.sleep(0.1)
    fail("the app is not on the accessibility bus")


def node_id(acc):
    try:
        return (acc.get_attributes() or {}).get("id", "")
    except GLib.Error:
        return ""


def showing(acc):
    return acc.get_state_set().contains(Atspi.StateType.SHOWING)


def walk(acc):
    yield acc
    for i in range(acc.get_child_count()):
        child = acc.get_child_at_index(i)
        if child is not None:
            yield from walk(child)


def pump(seconds):
    """Lets the events that arrived run their handlers."""
    end = time.time() + seconds
    context = GLib.MainContext.default()
    while time.time() < end:
        while context.pending():
            context.iteration(False)
        time.sleep(0.02)


def wait_for(root, test, what, seconds=20):
    end = time.time() + seconds
    while time.time() < end:
        for acc in walk(root):
            try:
                if showing(acc) and test(acc):
                    return acc
            except GLib.Error:
                break
        pump(0.2)
    seen = []
    try:
        seen = [f"{a.get_role_name()} '{a.get_name()}'" for a in walk(root) if showing(a)]
    except GLib.Error:
        pass
    fail("never showed: " + what + "; showing: " + "; ".join(seen[:60]))


def by_role_and_name(root, role, name):
    return wait_for(root, lambda a: a.get_role() == role and a.get_name() == name, f"{role.value_nick} '{name}'")


def buttons(panel):
    return sorted({a.get_name() for a in walk(panel) if a.get_role() == Atspi.Role.PUSH_BUTTON and showing(a)})


def press(acc):
    if not Atspi.Action.do_action(acc, 0):
        fail("the action was refused: " + acc.get_name())


def on_focus(event):
    if event.detail1 == 1:
        src = event.source
        heard.append(f"{src.get_name()}, {src.get_role_name()}")


def on_announcement(event):
    announced.append(str(event.any_data))


def hear_announcement(test, seconds=20):
    """Waits until an announcement passes the test; the ones heard so far either way."""
    end = time.time() + seconds
    while time.time() < end and not any(test(a) for a in announced):
        pump(0.1)
    return list(announced)


def labelled_by(acc):
    names = []
    for relation in acc.get_relation_set():
        if relation.get_relation_type() == Atspi.RelationType.LABELLED_BY:
            names += [relation.get_target(i).get_name() for i in range(relation.get_n_targets())]
    return names


def tab(times):
    """Presses Tab, each time waiting until the focus event it brings is heard (or a while has gone)."""
    window = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^Campus$"], capture_output=True, text=True).stdout.split()[-1]
    for _ in range(times):
        before = len(heard)
        subprocess.run(["xdotool", "key", "--window", window, "Tab"], check=True)
        end = time.time() + 10
        while len(heard) == before and time.time() < end:
            pump(0.1)


def main(phone_number, secret, student_name):
    Atspi.init()
    listener = Atspi.EventListener.new(on_focus)
    listener.register("object:state-changed:focused")
    announcements = Atspi.EventListener.new(on_announcement)
    announcements.register("object:announcement")
    root = app()

    # The language screen.
    # Its buttons show once the splash over it has gone.
    lang = wait_for(root, lambda a: node_id(a) == "rLang", "the language screen")
    go_on = by_role_and_name(lang, Atspi.Role.PUSH_BUTTON, "Continue")
    report["language_buttons"] = buttons(lang)
    report["language_heading"] = [a.get_name() for a in walk(lang) if a.get_role() == Atspi.Role.HEADING and showing(a)]
    field = wait_for(lang, lambda a: node_id(a) == "r_open_dropdown_lang", "the language field")
    report["language_field"] = {"name": field.get_name(), "role": field.get_role_name(), "labelled_by": labelled_by(field)}
    press(go_on)

    # The sign-in form, found by role and name and filled through EditableText.
    press(by_role_and_name(root, Atspi.Role.PUSH_BUTTON, "Sign in"))
    phone = by_role_and_name(root, Atspi.Role.ENTRY, "Phone number")
    password = by_role_and_name(root, Atspi.Role.PASSWORD_TEXT, "Password")
    form = wait_for(root, lambda a: node_id(a) == "rSignIn", "the sign-in screen")
    report["sign_in_buttons"] = buttons(form)
    Atspi.EditableText.set_text_contents(phone, phone_number)
    Atspi.EditableText.set_text_contents(password, secret)
    pump(0.5)
    report["phone_text"] = Atspi.Text.get_text(phone, 0, -1)
    report["password_text"] = Atspi.Text.get_text(password, 0, -1)

    # Focus moves with Tab, and each move is heard.
    back = by_role_and_name(form, Atspi.Role.PUSH_BUTTON, "Back")
    heard.clear()
    Atspi.Component.grab_focus(back)
    pump(0.5)
    tab(4)
    pump(0.5)
    report["heard_tabbing"] = list(heard)
    report["focused_after_tabs"] = [a.get_name() for a in walk(form) if a.get_state_set().contains(Atspi.StateType.FOCUSED)]

    press(by_role_and_name(root, Atspi.Role.PUSH_BUTTON, "Sign in"))
    student = wait_for(root, lambda a: a.get_name() == student_name and a.get_role() in (Atspi.Role.LABEL, Atspi.Role.HEADING), "the student's name", 30)
    report["profile_name"] = f"{student.get_name()}, {student.get_role_name()}"

    # Today's cards, read as list items.
    press(by_role_and_name(root, Atspi.Role.PAGE_TAB, "My lessons"))
    today = wait_for(root, lambda a: node_id(a) == "sProfileTodayList" and a.get_child_count() > 0, "today's list", 30)
    report["today_role"] = today.get_role_name()
    wait_for(today, lambda a: a.get_role() == Atspi.Role.LIST_ITEM and "Study hall" in a.get_name(), "the study hall card", 30)
    cards = [a for a in walk(today) if a.get_role() == Atspi.Role.LIST_ITEM and showing(a)]
    report["cards"] = [a.get_name() for a in cards]

    # Checking in through the dialog.
    hall = next(a for a in cards if "Study hall" in a.get_name())
    check_in = next(a for a in walk(hall) if a.get_role() == Atspi.Role.PUSH_BUTTON and a.get_name() == "Check in")
    heard.clear()
    announced.clear()
    press(check_in)
    dialog = wait_for(root, lambda a: a.get_role() == Atspi.Role.DIALOG, "the check-in dialog", 20)
    report["dialog"] = {"name": dialog.get_name(), "description": dialog.get_description(), "modal": dialog.get_state_set().contains(Atspi.StateType.MODAL)}
    press(by_role_and_name(dialog, Atspi.Role.PUSH_BUTTON, "Yes"))
    after = wait_for(root, lambda a: a.get_role() == Atspi.Role.LIST_ITEM and "Study hall" in a.get_name() and "Checked in" in a.get_name(), "the card checked in", 20)
    report["card_after"] = after.get_name()
    pump(0.5)
    report["heard_in_dialog"] = list(heard)
    report["announced_after_check_in"] = hear_announcement(lambda a: a == "Checked in")

    # The server goes away: today's lessons come from the kept copy, the banner goes up.
    print("stop-server", flush=True)
    if sys.stdin.readline().strip() != "stopped":
        fail("the server was not stopped")
    announced.clear()
    press(by_role_and_name(root, Atspi.Role.PAGE_TAB, "Personal info"))
    press(by_role_and_name(root, Atspi.Role.PAGE_TAB, "My lessons"))
    hear_announcement(lambda a: a.startswith("Can't reach the server"), 30)
    report["announced_offline"] = hear_announcement(lambda a: a.startswith("Updated "))
    # A week never read has nothing kept: its place says so, with Retry.
    announced.clear()
    press(by_role_and_name(root, Atspi.Role.PAGE_TAB, "Schedule"))
    report["announced_week"] = hear_announcement(lambda a: a.startswith("Couldn't load the lessons"), 30)
    print(json.dumps(report))


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2], sys.argv[3])
