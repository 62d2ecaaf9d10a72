-- Numbers that move on with every change to what a student's schedule replies show, so that servers can keep
-- finished replies in memory and still see, on the very next read, a change made through another instance or
-- straight in the database: one per student for their sign-ups and check-ins, one for all dated lessons.
-- (Lesson texts, places, teachers and schools come from the catalog, which the replies are stamped with too.)
-- Triggers are written differently per database: 0004_schedule_versions.sqlite.sql is the SQLite script of this version, with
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

-- One trigger call per statement (bulk copies stay fast), the students taken from the statement's
-- changed rows; TRUNCATE has no rows to name, so it moves the number of all dated lessons on instead.
CREATE FUNCTION timetable_bump() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; RETURN NULL; END $$;
CREATE FUNCTION user_schedule_bump() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN INSERT INTO user_schedule_version (user_id, version) SELECT DISTINCT user_id, 1 FROM changed ORDER BY user_id ON CONFLICT (user_id) DO UPDATE SET version = user_schedule_version.version + 1; RETURN NULL; END $$;
CREATE FUNCTION user_schedule_bump_moved() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN INSERT INTO user_schedule_version (user_id, version) SELECT user_id, 1 FROM (SELECT user_id FROM changed UNION SELECT user_id FROM moved) x ORDER BY user_id ON CONFLICT (user_id) DO UPDATE SET version = user_schedule_version.version + 1; RETURN NULL; END $$;
CREATE TRIGGER timetable_schedule AFTER INSERT OR UPDATE OR DELETE OR TRUNCATE ON schedule FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
CREATE TRIGGER timetable_enrolments_truncated AFTER TRUNCATE ON enrolments FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
CREATE TRIGGER timetable_checkins_truncated AFTER TRUNCATE ON checkins FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
CREATE TRIGGER user_schedule_enrolments_added AFTER INSERT ON enrolments REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
CREATE TRIGGER user_schedule_enrolments_removed AFTER DELETE ON enrolments REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
CREATE TRIGGER user_schedule_enrolments_changed AFTER UPDATE ON enrolments REFERENCING OLD TABLE AS changed NEW TABLE AS moved FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump_moved();
CREATE TRIGGER user_schedule_checkins_added AFTER INSERT ON checkins REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
CREATE TRIGGER user_schedule_checkins_removed AFTER DELETE ON checkins REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
CREATE TRIGGER user_schedule_checkins_changed AFTER UPDATE ON checkins REFERENCING OLD TABLE AS changed NEW TABLE AS moved FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump_moved();
