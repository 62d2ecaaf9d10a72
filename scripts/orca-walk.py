#!/usr/bin/python3
"""Drives the running app for a walk-through with Orca: focus moves by keyboard (Tab, Enter, Space)
and, where the window takes no typed text from outside, through AT-SPI (the sign-in fields). Orca,
running beside it, speaks every step; its debug log keeps what it said (scripts/orca-walk.sh)."""
import os
import subprocess
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "tests", "Campus.Desktop.Tests", "Accessibility"))
import screen_reader_walk as w  # noqa: E402
from screen_reader_walk import Atspi  # noqa: E402

w.Atspi.init()
root = w.app()
window = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "^Campus$"], capture_output=True, text=True).stdout.split()[-1]


def key(name, wait=1.5):
    subprocess.run(["xdotool", "key", "--window", window, name], check=True)
    w.pump(wait)


def focus(acc, wait=1.5):
    Atspi.Component.grab_focus(acc)
    w.pump(wait)


w.wait_for(root, lambda a: w.node_id(a) == "rLang", "the language screen")

w.pump(2)
key("Tab")
key("Tab")
focus(w.by_role_and_name(root, Atspi.Role.PUSH_BUTTON, "Continue"))
key("Return", 3)
focus(w.by_role_and_name(root, Atspi.Role.PUSH_BUTTON, "Sign in"))
key("Return", 3)
Atspi.EditableText.set_text_contents(w.by_role_and_name(root, Atspi.Role.ENTRY, "Phone number"), sys.argv[1])
Atspi.EditableText.set_text_contents(w.by_role_and_name(root, Atspi.Role.PASSWORD_TEXT, "Password"), sys.argv[2])
key("Tab")
key("Tab")
key("Tab")
focus(w.by_role_and_name(root, Atspi.Role.PUSH_BUTTON, "Sign in"))
key("Return", 4)
w.wait_for(root, lambda a: a.get_name() == sys.argv[3], "the student's name", 30)
w.pump(2)
key("Tab")
key("Tab")
focus(w.by_role_and_name(root, Atspi.Role.PAGE_TAB, "My lessons"))
key("space", 3)
focus(w.wait_for(root, lambda a: a.get_role() == Atspi.Role.LIST_ITEM and "Study hall" in a.get_name(), "the study hall card", 30), 2)
key("Tab", 2)
key("Tab", 2)
key("Return", 3)
w.wait_for(root, lambda a: a.get_role() == Atspi.Role.DIALOG, "the check-in dialog", 20)
w.pump(3)
key("Return", 4)
key("Tab", 2)
