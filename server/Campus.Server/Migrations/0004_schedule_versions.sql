-- Numbers that move on with every change to what a student's schedule replies show, so that servers can keep
-- finished replies in memory and still see, on the very next read, a change made through another instance or
-- straight in the database: one per student for their sign-ups and check-ins, one for all dated lessons.
-- (Lesson texts, places, teachers and schools come from the catalog, which the replies are stamped with too.)
-- Lines marked {sqlite} or {postgres} are for that database only.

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

{sqlite} CREATE TRIGGER timetable_schedule_added AFTER INSERT ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
{sqlite} CREATE TRIGGER timetable_schedule_changed AFTER UPDATE ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
{sqlite} CREATE TRIGGER timetable_schedule_removed AFTER DELETE ON schedule BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; END;
{sqlite} CREATE TRIGGER user_schedule_enrolment_added AFTER INSERT ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
{sqlite} CREATE TRIGGER user_schedule_enrolment_removed AFTER DELETE ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
{sqlite} CREATE TRIGGER user_schedule_enrolment_changed AFTER UPDATE ON enrolments BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1), (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
{sqlite} CREATE TRIGGER user_schedule_checkin_added AFTER INSERT ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
{sqlite} CREATE TRIGGER user_schedule_checkin_removed AFTER DELETE ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;
{sqlite} CREATE TRIGGER user_schedule_checkin_changed AFTER UPDATE ON checkins BEGIN INSERT INTO user_schedule_version (user_id, version) VALUES (OLD.user_id, 1), (NEW.user_id, 1) ON CONFLICT (user_id) DO UPDATE SET version = version + 1; END;

-- PostgreSQL: one trigger call per statement (bulk copies stay fast), the students taken from the statement's
-- changed rows; TRUNCATE has no rows to name, so it moves the number of all dated lessons on instead.
{postgres} CREATE FUNCTION timetable_bump() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN UPDATE timetable_version SET version = version + 1 WHERE id = 1; RETURN NULL; END $$;
{postgres} CREATE FUNCTION user_schedule_bump() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN INSERT INTO user_schedule_version (user_id, version) SELECT DISTINCT user_id, 1 FROM changed ORDER BY user_id ON CONFLICT (user_id) DO UPDATE SET version = user_schedule_version.version + 1; RETURN NULL; END $$;
{postgres} CREATE FUNCTION user_schedule_bump_moved() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN INSERT INTO user_schedule_version (user_id, version) SELECT user_id, 1 FROM (SELECT user_id FROM changed UNION SELECT user_id FROM moved) x ORDER BY user_id ON CONFLICT (user_id) DO UPDATE SET version = user_schedule_version.version + 1; RETURN NULL; END $$;
{postgres} CREATE TRIGGER timetable_schedule AFTER INSERT OR UPDATE OR DELETE OR TRUNCATE ON schedule FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
{postgres} CREATE TRIGGER timetable_enrolments_truncated AFTER TRUNCATE ON enrolments FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
{postgres} CREATE TRIGGER timetable_checkins_truncated AFTER TRUNCATE ON checkins FOR EACH STATEMENT EXECUTE FUNCTION timetable_bump();
{postgres} CREATE TRIGGER user_schedule_enrolments_added AFTER INSERT ON enrolments REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
{postgres} CREATE TRIGGER user_schedule_enrolments_removed AFTER DELETE ON enrolments REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
{postgres} CREATE TRIGGER user_schedule_enrolments_changed AFTER UPDATE ON enrolments REFERENCING OLD TABLE AS changed NEW TABLE AS moved FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump_moved();
{postgres} CREATE TRIGGER user_schedule_checkins_added AFTER INSERT ON checkins REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
{postgres} CREATE TRIGGER user_schedule_checkins_removed AFTER DELETE ON checkins REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump();
{postgres} CREATE TRIGGER user_schedule_checkins_changed AFTER UPDATE ON checkins REFERENCING OLD TABLE AS changed NEW TABLE AS moved FOR EACH STATEMENT EXECUTE FUNCTION user_schedule_bump_moved();
