-- Numbers that move on with every change to what a student's schedule replies show, so that servers can keep
-- finished replies in memory and still see, on the very next read, a change made through another instance or
-- straight in the database: one per student for their sign-ups and check-ins, one for all dated lessons.
-- (Lesson texts, places, teachers and schools come from the catalog, which the replies are stamped with too.)
-- Triggers are written differently per database: 0004_schedule_versions.postgres.sql is the PostgreSQL script of this version, with
-- the same tables and the same numbers moved on.

CREATE TABLE timetable_version (
  id BIGINT NOT NULL PRIMARY KEY,
  version BIGINT NOT NULL
);

INSERT INTO timetable_version (id, version) VALUES (1, 1);

-- A student without a row has version 0.
CREATE TABLE user_schedule_version (
  user_id BIGINT NOT NULL PRIMARY KEY,
  version BIGINT NOT NULL
);

CREATE TRIGGER timetable_schedule_added AFTER INSERT ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER timetable_schedule_changed AFTER UPDATE ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER timetable_schedule_removed AFTER DELETE ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER user_schedule_enrolment_added AFTER INSERT ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
CREATE TRIGGER user_schedule_enrolment_removed AFTER DELETE ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
CREATE TRIGGER user_schedule_enrolment_changed AFTER UPDATE ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1), (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
CREATE TRIGGER user_schedule_checkin_added AFTER INSERT ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
CREATE TRIGGER user_schedule_checkin_removed AFTER DELETE ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
CREATE TRIGGER user_schedule_checkin_changed AFTER UPDATE ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1), (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
